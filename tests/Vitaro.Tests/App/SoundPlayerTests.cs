using Vitaro.Engine.Headless;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.Sounds;

namespace Vitaro.Tests.App;

[Collection("engine")]
public class SoundPlayerTests : IDisposable
{
    sealed class RecordingAudio : IAudioBackend
    {
        public readonly List<(string clip, float gain)> played = new();
        public bool isReady => true;
        public void PlayOneShot(AudioClip clip, float gain) => played.Add((clip.name, gain));
    }

    readonly HeadlessHost host = new();
    readonly RecordingAudio audio = new();

    public SoundPlayerTests() => Audio.backend = audio;

    public void Dispose()
    {
        host.Dispose();
        AppServices.Reset();
    }

    static AudioClip Clip(string name) => new(name, new float[10], 8000);

    [Fact]
    public void PlaysTheFirstClipOfTheKindThroughTheMixer()
    {
        var mixer = new AudioMixer();
        host.Boot("test", () =>
        {
            var go = new GameObject("sound");
            go.AddComponent<AudioSource>().outputAudioMixerGroup = mixer;
            go.AddComponent<SoundPlayer>().sounds = new[]
            {
                new SoundInfo(SoundType.right, Clip("right-1")),
                new SoundInfo(SoundType.right, Clip("right-2")),
                new SoundInfo(SoundType.gem, Clip("gem")),
            };
        });
        host.Step();
        SoundPlayer.PlaySound(SoundType.right);
        SoundPlayer.PlaySound(SoundType.wrong);
        mixer.SetFloat("volume", -80f);
        SoundPlayer.PlaySound(SoundType.gem);
        Assert.Equal(new[] { ("right-1", 1f) }, audio.played);
    }

    [Fact]
    public void SilentBackendNeverThrows()
    {
        Audio.backend = new SilentAudioBackend();
        var go = new GameObject("s");
        go.AddComponent<AudioSource>().PlayOneShot(Clip("x"));
        go.GetComponent<AudioSource>()!.PlayOneShot(null);
    }
}
