using Vitaro.Engine.Sounds;

namespace Vitaro.Engine.Raylib.Tests;

/// <summary>The sound device: real where one exists (CI configures an ALSA null device), silent otherwise.</summary>
public class AudioBackendTests
{
    private static AudioClip Beep(string name, int samples) =>
        new(name, Enumerable.Range(0, samples).Select(i => 0.2f * MathF.Sin(i * 0.05f)).ToArray(), 44100);

    [Fact]
    public void OneShotsOverlapAndNeverFailWithOrWithoutADevice()
    {
        using var audio = new RaylibAudioBackend();
        bool ready = audio.Open();
        Assert.Equal(ready, audio.isReady);
        var clip = Beep("gem", 8000);
        for (int i = 0; i < 10; i++) audio.PlayOneShot(clip, 0.5f); // more than the voices per clip
        audio.PlayOneShot(Beep("empty", 0), 1f);
        audio.PlayOneShot(clip, 0f);
        audio.Dispose();
        Assert.False(audio.isReady);
        audio.PlayOneShot(clip, 1f); // after closing: silent
    }
}
