using Vitaro.Engine.Headless;
using Vitaro.App;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.Sounds;

namespace Vitaro.Tests.App;

[Collection("engine")]
public class SettingsManagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly MemorySettingsStore store = new();
    readonly AudioMixer mixer = new();

    public SettingsManagerTests()
    {
        SettingsManager.ResetForTests();
        Prefs.Use(store);
    }

    public void Dispose()
    {
        SettingsManager.ResetForTests();
        host.Dispose();
        AppServices.Reset();
    }

    SettingsManager Boot()
    {
        SettingsManager? manager = null;
        host.Boot("test", () =>
        {
            var go = new GameObject("global");
            manager = go.AddComponent<SettingsManager>();
            manager.mixer = mixer;
        });
        host.Step();
        return manager!;
    }

    [Fact]
    public void FirstStartHasSoundAndGlossaryOnAndWritesBothKeys()
    {
        Boot();
        Assert.False(SettingsManager.muted);
        Assert.True(SettingsManager.glossar);
        Assert.Equal(0, Prefs.GetInt("SoundSetting", -1));
        Assert.Equal(1, Prefs.GetInt("GlossarSetting", -1));
        Assert.True(mixer.GetFloat("volume", out var db));
        Assert.Equal(0f, db);
    }

    [Fact]
    public void StoredValuesAreApplied()
    {
        Prefs.SetInt("SoundSetting", 1);
        Prefs.SetInt("GlossarSetting", 0);
        Boot();
        Assert.True(SettingsManager.muted);
        Assert.False(SettingsManager.glossar);
        mixer.GetFloat("volume", out var db);
        Assert.Equal(-80f, db);
    }

    [Fact]
    public void ToggleMuteTwiceRestoresZeroDecibels()
    {
        Boot();
        SettingsManager.ToogleMute();
        mixer.GetFloat("volume", out var db);
        Assert.Equal(-80f, db);
        Assert.Equal(1, Prefs.GetInt("SoundSetting"));
        SettingsManager.ToogleMute();
        mixer.GetFloat("volume", out db);
        Assert.Equal(0f, db);
        Assert.Equal(0, Prefs.GetInt("SoundSetting"));
        SettingsManager.ToogleGlossar();
        Assert.Equal(0, Prefs.GetInt("GlossarSetting"));
    }

    [Fact]
    public void SecondManagerRemovesItself()
    {
        var first = Boot();
        var other = new GameObject("other").AddComponent<SettingsManager>();
        host.Step(2);
        Assert.Same(first, SettingsManager.instance);
        Assert.True(other == null);
    }
}
