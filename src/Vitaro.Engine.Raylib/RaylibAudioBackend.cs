using Raylib_cs;
using static Raylib_cs.Raylib;
using Vitaro.Engine.Core;
using Vitaro.Engine.Sounds;

namespace Vitaro.Engine.Raylib;

/// <summary>
/// Plays clips through raylib's sound device. Without a device (no sound card, no sound
/// server) raylib only logs a warning; then <see cref="isReady"/> is false and every call is a
/// silent no-op. Each clip is uploaded once; a few aliases per clip let one-shots overlap.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;

    private sealed class Voices
    {
        public Sound sound;
        public readonly List<Sound> aliases = new();
        public int next;
    }

    private readonly Dictionary<AudioClip, Voices> clips = new(ReferenceEqualityComparer.Instance);
    private bool opened;

    public bool isReady { get; private set; }

    /// <summary>Opens the default sound device; false (and silence) when there is none.</summary>
    public bool Open()
    {
        if (opened) return isReady;
        opened = true;
        RaylibLog.Install();
        InitAudioDevice();
        isReady = IsAudioDeviceReady();
        if (!isReady) Log.Warning("No sound device: the app runs silent.");
        return isReady;
    }

    public void PlayOneShot(AudioClip clip, float gain)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!isReady || clip.samples.Length == 0 || gain <= 0f) return;
        var v = VoicesOf(clip);
        if (v.sound.FrameCount == 0) return;
        Sound voice = PickVoice(v);
        SetSoundVolume(voice, Math.Clamp(gain, 0f, 1f));
        PlaySound(voice);
    }

    /// <summary>The first free voice, else the oldest one (restarted).</summary>
    private static Sound PickVoice(Voices v)
    {
        if (!IsSoundPlaying(v.sound)) return v.sound;
        foreach (var a in v.aliases) if (!IsSoundPlaying(a)) return a;
        if (v.aliases.Count < VoicesPerClip - 1)
        {
            var alias = LoadSoundAlias(v.sound);
            v.aliases.Add(alias);
            return alias;
        }
        var oldest = v.aliases[v.next];
        v.next = (v.next + 1) % v.aliases.Count;
        StopSound(oldest);
        return oldest;
    }

    private Voices VoicesOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var v)) return v;
        v = new Voices();
        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // Copies the samples into the device's format; the managed array stays ours.
            v.sound = LoadSoundFromWave(wave);
        }
        if (v.sound.FrameCount == 0) Log.Warning($"The sound '{clip.name}' could not be loaded.");
        clips[clip] = v;
        return v;
    }

    public void Dispose()
    {
        foreach (var v in clips.Values)
        {
            foreach (var a in v.aliases) UnloadSoundAlias(a);
            if (v.sound.FrameCount != 0) UnloadSound(v.sound);
        }
        clips.Clear();
        if (opened) CloseAudioDevice();
        opened = false;
        isReady = false;
    }
}
