namespace Vitaro.Engine.Sounds;

/// <summary>Named mixer parameters in decibels; "volume" scales every sound routed through it.</summary>
public sealed class AudioMixer
{
    readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);

    public string name { get; }

    public AudioMixer(string name = "Master") => this.name = name;

    public bool SetFloat(string parameter, float value)
    {
        parameters[parameter] = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value) => parameters.TryGetValue(parameter, out value);

    /// <summary>Linear gain of the "volume" parameter (0 dB → 1, −80 dB and below → 0).</summary>
    public float gain
    {
        get
        {
            if (!GetFloat("volume", out var db))
                return 1f;
            return db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
        }
    }
}
