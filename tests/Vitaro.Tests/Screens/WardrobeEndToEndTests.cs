using Vitaro.Account;
using Vitaro.Engine.Headless;
using Vitaro.Mascot;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.Server.Hosting;
using Vitaro.Tests.Ui;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Tests.Screens;

/// <summary>
/// The wardrobe in the whole app against the real embedded server: diamonds from quiz runs, a
/// purchase from the main menu's wardrobe, the outfit after a restart and for another user.
/// </summary>
[Collection("app-state")]
public sealed class WardrobeEndToEndTests : IAsyncLifetime
{
    UiEnv ui = null!;
    VitaroServerHost server = null!;
    string root = "";
    readonly List<string> requests = new();

    AppDriver Driver => new(ui);

    /// <summary>Records the method and path of every request the app sends.</summary>
    sealed class Recorder(List<string> paths) : DelegatingHandler(new SocketsHttpHandler())
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            lock (paths)
                paths.Add(request.Method + " " + request.RequestUri!.AbsolutePath);
            return base.SendAsync(request, cancellationToken);
        }
    }

    public async Task InitializeAsync()
    {
        ui = new UiEnv(withServer: true);
        root = Directory.CreateTempSubdirectory("vitaro-wardrobe-e2e-").FullName;
        server = await VitaroServerHost.StartAsync(new VitaroServerOptions
        {
            DataDirectory = Path.Combine(root, "server"),
            Pbkdf2Iterations = 1_000,
        });
        Paths.production = server.BaseAddress.ToString();
        OnlineTester.probeAddress = server.HealthAddress.ToString();
        new GameObject("online").AddComponent<OnlineTester>();
        AppServices.http = new HttpClient(new Recorder(requests)) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public async Task DisposeAsync()
    {
        ui.Dispose();
        await server.DisposeAsync();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    int AccountUpdates()
    {
        lock (requests)
            return requests.Count(p => p.StartsWith("PUT ", StringComparison.Ordinal) && p.EndsWith("/user/Accountdata", StringComparison.Ordinal));
    }

    static LumoDesigner.Design Item(string name) => LumoDesigner.instance!.designableObjects.Single(d => d.name == name);

    /// <summary>The body part the active character shows in a slot (both feet show the same shoe).</summary>
    static string Worn(Wardrobe.ClothingType type)
    {
        var handler = CharacterHandler.instance!;
        var lumo = handler.chars[handler.activeChar].script!;
        return lumo.bodyparts[type].Where(p => p.gameObject.activeSelf).Select(p => p.gameObject.name).Distinct().Single();
    }

    /// <summary>Closes the app's scene and starts it again on the same device (settings and files stay).</summary>
    void Restart()
    {
        foreach (var name in new[] { UiLayout.rootName, MascotLayout.stageName })
            if (GameObject.Find(name) is { } old)
                GameObject.Destroy(old);
        ui.Host.Step();
        UISystem.ResetForTests();
        BaseAnimManager.ResetForTests();
        QuizData.ResetState();
        UserData.Restore();
        Driver.Start(withMascot: true);
    }

    void Tap(string name)
    {
        Driver.Input.Tap(AppDriver.Find(name));
        ui.Settle(10);
    }

    [Fact]
    public void Diamonds_from_runs_buy_an_outfit_that_stays_with_its_user()
    {
        Driver.CreateAccount("mira");
        Driver.Start(withMascot: true);
        Assert.Equal(CharType.Lumo, CharacterHandler.GetActiveChar());
        var menu = (MainMenu)UISystem.GetScreen(ScreenID.MainMenu)!;
        Assert.Equal("0", menu.buyableItems!.text);

        // Runs of three right answers until the cheapest item is affordable.
        Driver.OpenSection(101);
        foreach (var sub in QuizData.GetSectionDataByID(101)!.subsections)
        {
            if (UserData.localDiamonds >= 10)
                break;
            Driver.PlayRun(sub.subsection_id);
        }
        Assert.True(UserData.localDiamonds >= 10, "diamonds after the runs: " + UserData.localDiamonds);
        int diamonds = UserData.localDiamonds;
        // The run that made the first items affordable announced them on the result screen.
        var result = (ResultScreen)UISystem.GetScreen(ScreenID.Result)!;
        Assert.True(result.wardrobeNotification!.activeSelf);
        Assert.Equal(LumoDesigner.GetBuyableItems().ToString(System.Globalization.CultureInfo.InvariantCulture), result.wardrobeAmount!.text);
        ui.Host.UI().Key(Vitaro.Engine.Input.Key.Escape);
        Driver.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu");
        ui.Settle();
        Assert.Equal(LumoDesigner.GetBuyableItems().ToString(System.Globalization.CultureInfo.InvariantCulture), menu.buyableItems.text);
        Assert.True(LumoDesigner.GetBuyableItems() > 0);

        Tap("wardrobe");
        Assert.Equal(ScreenID.Wardrobe, UISystem.actualScreen);
        Assert.Equal(diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture), ((Wardrobe)UISystem.GetScreen(ScreenID.Wardrobe)!).txtDiamonds!.text);
        Tap("category_Shoes");
        Tap("item_lumo_slippers");
        Tap("yes");
        Assert.True(Item("lumo_slippers").isBought);
        Assert.Equal(diamonds - 10, UserData.localDiamonds);
        Tap("back");
        Driver.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu");
        Assert.Equal("slippers", Worn(Wardrobe.ClothingType.Shoes));
        Assert.Equal(0, AccountUpdates());

        Restart();
        Assert.Equal(CharType.Lumo, CharacterHandler.GetActiveChar());
        Assert.Equal("slippers", Worn(Wardrobe.ClothingType.Shoes));
        Assert.Equal(diamonds - 10, UserData.localDiamonds);

        // Another user on this device starts bare.
        UserData.LogOut();
        Driver.CreateAccount("nils");
        Restart();
        Assert.Equal("nils", UserData.nickname);
        Assert.Equal("shoes_default", Worn(Wardrobe.ClothingType.Shoes));
        Assert.False(Item("lumo_slippers").isBought);

        // Switching the character in the wardrobe: one update, sent when leaving.
        Tap("wardrobe");
        Tap("switchCharacter");
        Assert.Equal(CharType.Lumoa, CharacterHandler.GetActiveChar());
        Assert.Equal(0, AccountUpdates());
        Tap("back");
        Driver.Until(() => UISystem.actualScreen == ScreenID.MainMenu, "the main menu");
        Assert.Equal(1, AccountUpdates());
        Assert.Equal((int)CharType.Lumoa, UserData.selectedCharacter);
        Restart();
        Assert.Equal(CharType.Lumoa, CharacterHandler.GetActiveChar());
        Assert.Equal(1, AccountUpdates());
    }
}
