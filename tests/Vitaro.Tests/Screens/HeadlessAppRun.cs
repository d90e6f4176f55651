using System.Numerics;
using Vitaro.Account;
using Vitaro.Engine.Headless;
using Vitaro.Engine.Input;
using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Storage;
using Vitaro.Tests.Quiz;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Screens;

/// <summary>
/// One run of the app as a process would see it: fresh static state, the stored settings of a
/// data directory, the app's own scenes ("start" loads "main" with the UI root) on a headless
/// engine, pointed at a server. Disposing saves the settings, like quitting the app.
/// </summary>
public sealed class HeadlessAppRun : IDisposable
{
    public const int windowWidth = 768, windowHeight = 1366;

    readonly FileSettingsStore settings;
    readonly string previousServer = Paths.production;

    public HeadlessHost Host { get; }
    public HeadlessUI Ui { get; }

    public HeadlessAppRun(string dataDir, string serverBase, string probe, bool online = true)
    {
        ResetStatics();
        Platform.DataDirectory = dataDir;
        settings = new FileSettingsStore(dataDir);
        Prefs.Use(settings);
        Paths.production = Paths.WithTrailingSlash(serverBase);
        OnlineTester.probeAddress = probe;
        Platform.ReachabilityService = new FixedReachability(online
            ? NetworkReachability.ReachableViaLocalAreaNetwork
            : NetworkReachability.NotReachable);

        Host = new HeadlessHost();
        try
        {
            Ui = Host.UI();
            Ui.SetWindowSize(windowWidth, windowHeight);
            SceneLayout.Register();
            Host.Boot(SceneLayout.firstScene);
            Until(() => UISystem.instance != null && UISystem.actualScreen != ScreenID.undef, "the first screen");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    static void ResetStatics()
    {
        KeepingTheClock(AppServices.Reset);
        UISystem.ResetForTests();
        LocaManager.ResetForTests();
        FontManager.ResetForTests();
        OnlineTester.ResetForTests();
        DataExchange2.ResetState();
        SettingsManager.ResetForTests();
        NoSecondInstance.ResetForTests();
        StorageHandler.ResetInstance();
        StorageHandler.directoryOverride = null;
        QuizData.ResetState();
        Glossar.ResetState();
        UserData.Restore();
        UserData.edited = DateTime.MinValue;
    }

    /// <summary>Steps frames (with a little real time for loopback answers) until the condition holds; fails after 15 s.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what + "; log:\n" +
                string.Join("\n", Host.Log.Entries.TakeLast(30).Select(e => e.Level + " " + e.Message + (e.Exception == null ? "" : "\n" + e.Exception))));
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Lets fades, routines and outstanding answers settle.</summary>
    public void Settle(int frames = 30)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public static GameObject Find(string name) =>
        HeadlessUI.Find(name) ?? throw new InvalidOperationException("nothing named " + name + " is shown");

    /// <summary>Taps a shown object by name (buttons carry their click id).</summary>
    public void Tap(string name)
    {
        Settle(3);
        Assert.True(Ui.Tap(Find(name)), name + " is not shown");
        Settle(20);
    }

    /// <summary>Focuses a field, replaces its text by typing, then leaves it with Tab.</summary>
    public void Fill(string field, string text)
    {
        Settle(3);
        var input = Find(field).GetComponent<InputField>() ?? throw new InvalidOperationException(field + " is no input");
        Ui.Tap(input.gameObject);
        Assert.True(input.isFocused, field + " did not take the focus; hit " + EventSystem.current?.Raycast(HeadlessUI.ScreenCenter(input.gameObject))?.name + " at " + input.transform.screenRect + " parent " + input.transform.parent?.parent?.parent?.name);
        Ui.Key(Key.A, KeyModifiers.Control);
        Ui.Key(Key.Backspace);
        if (text.Length > 0) Ui.Type(text);
        Assert.Equal(text, input.text);
        EventSystem.current?.SetSelectedGameObject(null);
        Settle(5);
    }

    public static T Screen<T>(ScreenID id) where T : IScreen => (T)UISystem.GetScreen(id)!;

    public static ErrorPopup ErrorPopup => UISystem.instance!.errorPopup!;

    public static bool ErrorShown => ErrorPopup.gameObject.activeSelf && ErrorPopup.show;

    /// <summary>The text the error popup shows for a code.</summary>
    public static string ErrorText(ServerError code) =>
        LocaManager.GetString(ErrorPopup.errorMessages.First(m => m.error == code).locaID);

    public static void CloseError()
    {
        ErrorPopup.Hide(true);
    }

    public void Dispose()
    {
        Host.Dispose();
        settings.Save();
        settings.Dispose();
        Paths.production = previousServer;
        UISystem.ResetForTests();
        LocaManager.ResetForTests();
        OnlineTester.ResetForTests();
        DataExchange2.ResetState();
        StorageHandler.ResetInstance();
        QuizData.ResetState();
        KeepingTheClock(AppServices.Reset);
    }

    /// <summary>The device's clock is not the app's state: a test sets it before a start and keeps
    /// it across the runs it makes.</summary>
    static void KeepingTheClock(Action reset)
    {
        var clock = WallClock.Clock;
        reset();
        WallClock.Use(clock);
    }
}
