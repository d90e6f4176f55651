using Vitaro.Engine.Headless;
using Vitaro.Tests.Net;
using Vitaro.Tests.Quiz;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Tutorial;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Tests.Ui;

/// <summary>A screen that keeps the back key to itself (as the start and logo screens do).</summary>
public sealed class KeepsBackScreen : IScreen
{
    public int backPresses;
    public override bool OnBackButton()
    {
        backPresses++;
        return true;
    }
}

/// <summary>
/// The app state of <see cref="AppEnv"/>, a running headless engine, the real localisation tables
/// and the real UI root with its popups, plus plain test screens for the given ids.
/// </summary>
public sealed class UiEnv : IDisposable
{
    public static readonly ScreenID[] AllScreens = Enum.GetValues<ScreenID>().Where(id => id != ScreenID.undef).ToArray();

    public AppEnv App { get; }
    public HeadlessHost Host { get; }
    /// <summary>The scripted loopback server and the server client, when asked for.</summary>
    public NetEnv? Net { get; }
    public UISystem Ui { get; private set; } = null!;

    public UiEnv(string locale = "de", bool withServer = false)
    {
        if (withServer)
        {
            Net = new NetEnv();
            App = Net.App;
            Host = Net.Host;
        }
        else
        {
            App = new AppEnv();
            Host = App.StartEngine();
        }
        UISystem.ResetForTests();
        LocaManager.ResetForTests();
        // No tutorial unless a test starts a manager: its steps would cover the screens.
        Vitaro.Tutorial.TutorialManager.ResetForTests();
        new GameObject("loca").AddComponent<LocaManager>();
        LocaManager.SetLocale(locale);
        Assert.Equal(locale, LocaManager.GetLocale());
    }

    /// <summary>Builds the UI root with one plain screen per id (the start screen keeps the back key).</summary>
    public UISystem Build(IEnumerable<Func<RectTransform, IScreen>>? screens = null)
    {
        screens ??= AllScreens.Select(id => (Func<RectTransform, IScreen>)(parent => id == ScreenID.StartScreen
            ? UiLayout.NewScreen<KeepsBackScreen>(parent, id)
            : UiLayout.NewScreen<IScreen>(parent, id)));
        Ui = UiLayout.BuildUiRoot(screens);
        return Ui;
    }

    /// <summary>Lets fades and routines finish (one second of frames).</summary>
    public void Settle(int frames = 30) => Host.Step(frames);

    public static IEnumerable<IScreen> Visible() =>
        UISystem.instance!.screens.Where(s => s.gameObject.activeSelf);

    public T Popup<T>() where T : Component => UiLayout.FindPopup<T>() ?? throw new InvalidOperationException(typeof(T).Name + " missing");

    public void Dispose()
    {
        Vitaro.Tutorial.TutorialManager.ResetForTests();
        UISystem.ResetForTests();
        LocaManager.ResetForTests();
        if (Net != null)
            Net.Dispose();
        else
            App.Dispose();
    }
}
