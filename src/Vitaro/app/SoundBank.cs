using Vitaro.Engine.Sounds;


namespace Vitaro.App;

/// <summary>The app's short sounds, synthesized: soft sine tones with quick attack and decay.</summary>
public static class SoundBank
{
    const int Rate = 22050;

    public static AudioClip button { get; } = Tones("button", (880, 0.045f));
    public static AudioClip gem { get; } = Tones("gem", (1318.5f, 0.07f), (1760, 0.11f));
    public static AudioClip popup { get; } = Tones("popup", (587.3f, 0.06f), (784, 0.09f));
    public static AudioClip right { get; } = Tones("right", (659.3f, 0.09f), (830.6f, 0.09f), (987.8f, 0.18f));
    public static AudioClip wrong { get; } = Tones("wrong", (311.1f, 0.14f), (233.1f, 0.22f));
    public static AudioClip newQuestions { get; } = Tones("newQuestions", (523.3f, 0.07f), (659.3f, 0.07f), (784, 0.12f));

    public static SoundInfo[] All() => new[]
    {
        new SoundInfo(SoundType.button, button),
        new SoundInfo(SoundType.gem, gem),
        new SoundInfo(SoundType.popup, popup),
        new SoundInfo(SoundType.right, right),
        new SoundInfo(SoundType.wrong, wrong),
        new SoundInfo(SoundType.newQuestions, newQuestions),
    };

    static AudioClip Tones(string name, params (float hz, float seconds)[] notes)
    {
        var total = 0;
        foreach (var n in notes)
            total += (int)(n.seconds * Rate);
        var samples = new float[total];
        var at = 0;
        foreach (var (hz, seconds) in notes)
        {
            var count = (int)(seconds * Rate);
            for (var i = 0; i < count; i++)
            {
                var t = i / (float)Rate;
                var attack = MathF.Min(1f, t / 0.005f);
                var decay = MathF.Exp(-5f * t / seconds);
                // A quiet octave overtone makes the tone less thin on laptop speakers.
                var wave = MathF.Sin(2 * MathF.PI * hz * t) + 0.25f * MathF.Sin(4 * MathF.PI * hz * t);
                samples[at + i] = 0.35f * attack * decay * wave;
            }
            at += count;
        }
        return new AudioClip(name, samples, Rate);
    }
}
