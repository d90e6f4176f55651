using Vitaro.Engine.Sounds;


namespace Vitaro.Layout;

/// <summary>The one mixer every app sound is routed through (its "volume" is the mute switch).</summary>
public static class AppAudio
{
    public static AudioMixer mixer { get; } = new("Master");
}
