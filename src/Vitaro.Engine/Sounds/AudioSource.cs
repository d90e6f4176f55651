using Vitaro.Engine.Core;

namespace Vitaro.Engine.Sounds;

/// <summary>Plays clips of its object through a mixer to the process's sound device.</summary>
public sealed class AudioSource : Component
{
    public AudioMixer? outputAudioMixerGroup;
    public float volume = 1f;

    /// <summary>Plays once, overlapping whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null)
            return;
        var gain = volume * (outputAudioMixerGroup?.gain ?? 1f);
        if (gain <= 0f)
            return;
        Audio.backend.PlayOneShot(clip, gain);
    }
}
