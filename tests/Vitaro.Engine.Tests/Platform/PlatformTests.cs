using Vitaro.Engine.Core;
using System.Reflection;
using Vitaro.Engine.Tests.Data;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Engine.Tests.Services;

[Collection(StaticServicesCollection.Name)]
public sealed class PlatformTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose()
    {
        Platform.Reset();
        EngineContext.ResetServices();
        temp.Dispose();
    }

    [Fact]
    public void Quit_raises_its_event_once_and_stays_requested()
    {
        int raised = 0;
        void OnQuit() => raised++;
        Platform.QuitRequested += OnQuit;
        try
        {
            Assert.False(Platform.IsQuitRequested);
            Platform.Quit();
            Platform.Quit();
            Assert.True(Platform.IsQuitRequested);
            Assert.Equal(1, raised);
        }
        finally
        {
            Platform.QuitRequested -= OnQuit;
        }
    }

    [Fact]
    public void The_data_directory_is_created_owner_only()
    {
        string dir = temp.Combine("a", "vitaro");
        Platform.DataDirectory = dir;
        Assert.Equal(dir, Platform.DataDirectory);
        Assert.True(Directory.Exists(dir));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
    }

    [Theory]
    [InlineData("/srv/xdg", "/home/ana", "/srv/xdg/vitaro")]
    [InlineData("relative/xdg", "/home/ana", "/home/ana/.local/share/vitaro")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share/vitaro")]
    public void The_default_data_directory_follows_xdg(string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DesktopDataDirectory.DefaultPath(n => env.GetValueOrDefault(n)));
    }

    [Theory]
    [InlineData("1.4.2+3f2a9c1", "1.4.2")]
    [InlineData("2.0.0-beta.1+abc", "2.0.0-beta.1")]
    [InlineData("0.1.0", "0.1.0")]
    [InlineData(null, "0.0.0")]
    [InlineData("", "0.0.0")]
    public void The_version_text_drops_the_commit_suffix(string? informational, string expected)
    {
        Assert.Equal(expected, AppVersionText.Clean(informational));
    }

    [Fact]
    public void The_version_text_of_an_assembly_is_its_informational_version()
    {
        var assembly = typeof(Platform).Assembly;
        string informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal(informational.Split('+')[0], AppVersionText.FromAssembly(assembly));
        Assert.Equal("0.0.0", AppVersionText.FromAssembly(null));
    }

    [Fact]
    public void Services_can_be_replaced()
    {
        var reach = new DesktopReachability(null, null) { Override = ReachabilityOverride.CarrierData };
        Platform.ReachabilityService = reach;
        Platform.PreferredLocale = "nl_NL";
        Platform.AppVersion = "9.9.9";
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Platform.Reachability);
        Assert.Equal("nl_NL", Platform.PreferredLocale);
        Assert.Equal("9.9.9", Platform.AppVersion);
    }

    [Fact]
    public void Prefs_reach_the_chosen_store()
    {
        var store = new FileSettingsStore(temp.Path);
        Prefs.Use(store);
        Prefs.SetInt("GlossarSetting", 1);
        Prefs.SetString("accepted", "0.1.0");
        Prefs.Save();
        store.Dispose();

        using var reopened = new FileSettingsStore(temp.Path);
        Prefs.Use(reopened);
        Assert.Equal(1, Prefs.GetInt("GlossarSetting"));
        Assert.Equal("0.1.0", Prefs.GetString("accepted"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("accepted"));
    }
}
