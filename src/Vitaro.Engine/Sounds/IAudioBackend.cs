using Vitaro.Engine.Core;

namespace Vitaro.Engine.Sounds;

/// <summary>The sound device. Without one the app runs silent: every call is allowed and does nothing.</summary>
public interface IAudioBackend
{
    bool isReady { get; }
    /// <summary>Plays the clip once, mixed over whatever already plays; gain is linear 0..1.</summary>
    void PlayOneShot(AudioClip clip, float gain);
}

/// <summary>No sound device: silence.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool isReady => false;
    public void PlayOneShot(AudioClip clip, float gain) { }
}

/// <summary>The process-wide sound device, installed by the program entry.</summary>
public static class Audio
{
    public static IAudioBackend backend
    {
        get => EngineContext.Services.audio;
        set => EngineContext.Services.audio = value;
    }
}
