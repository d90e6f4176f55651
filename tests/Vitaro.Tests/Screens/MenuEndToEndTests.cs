using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Screens;
using Vitaro.Server.Hosting;
using Vitaro.Tests.Net;
using Vitaro.Tests.Ui;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;

namespace Vitaro.Tests.Screens;

/// <summary>The main menu against the real embedded server with its demo content: sign in, list, download, open, pick.</summary>
[Collection("app-state")]
public sealed class MenuEndToEndTests : IAsyncLifetime
{
    private NetEnv env = null!;
    private VitaroServerHost host = null!;
    private string root = "";

    public async Task InitializeAsync()
    {
        env = new NetEnv();
        root = Directory.CreateTempSubdirectory("vitaro-menu-e2e-").FullName;
        host = await VitaroServerHost.StartAsync(new VitaroServerOptions
        {
            DataDirectory = Path.Combine(root, "data"),
            Pbkdf2Iterations = 1_000,
        });
        Paths.production = host.BaseAddress.ToString();
        UISystem.ResetForTests();
        LocaManager.ResetForTests();
        new GameObject("loca").AddComponent<LocaManager>();
        LocaManager.SetLocale("de");
    }

    public async Task DisposeAsync()
    {
        env.Dispose();
        BaseAnimManager.ResetForTests();
        UISystem.ResetForTests();
        LocaManager.ResetForTests();
        await host.DisposeAsync();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private static string[] TileNames(MainMenu menu) =>
        menu.sectionButtons.Where(t => t.gameObject.activeSelf).Select(t => t.sectionData!.name).ToArray();

    private void Account(ServerAction action, int country)
    {
        var done = new List<ServerError>();
        DataExchange2.SetAccountData(action, action == ServerAction.createAccount ? -1 : UserData.id, "marta", "Marta", "Kühn",
            Digests.Sha256Base64("geheim-123"), "marta@example.org", "50667", "Köln", country, "50668", "St. Anna", false, 0, 1,
            (_, e, _, _) => done.Add(e));
        env.Until(() => done.Count > 0, action.ToString());
        Assert.Equal([ServerError.noError], done);
    }

    [Fact]
    public void Signed_in_user_sees_the_german_sections_downloads_one_and_picks_a_subsection()
    {
        Account(ServerAction.createAccount, 0);
        Assert.True(UserData.loggedIn);
        Prefs.SetString("checkQualifikation_marta", env.App.Now.ToString(MainMenu.qualificationDateFormat, System.Globalization.CultureInfo.InvariantCulture));

        UiLayout.BuildUiRoot(UiEnv.AllScreens.Select(id => (Func<RectTransform, IScreen>)(parent => id switch
        {
            ScreenID.MainMenu => MainMenuLayout.Build(parent),
            ScreenID.Section => SectionScreenLayout.Build(parent),
            _ => UiLayout.NewScreen<IScreen>(parent, id),
        })));
        env.Frames(2);
        UISystem.GotoScreen(ScreenID.MainMenu);
        var menu = (MainMenu)UISystem.GetScreen(ScreenID.MainMenu)!;
        env.Until(() => menu.sectionButtons.Count >= 10, "the section list");
        var german = TileNames(menu);
        Assert.Contains("Dekubitusprophylaxe", german);
        Assert.DoesNotContain("Decubituspreventie", german);
        Assert.All(menu.sectionButtons, t => Assert.Equal(0, t.sectionData!.language));
        Assert.Equal(MainMenuRules.PageCount(menu.sectionButtons.Count, 4), menu.numPages);

        // Nothing is on the device yet: the first tile asks, "yes" loads, then it can be played.
        var tile = menu.sectionButtons[0];
        Assert.Equal(SectionButtonState.notDownloaded, tile.sectionState);
        tile.OnClick();
        var question = YesNoQuestion.instance!;
        Assert.True(question.isShown);
        Assert.Equal(LocaManager.GetString("SECTION_LOAD_QUESTION"), question.text!.text);
        question.Confirm();
        Assert.Equal(SectionButtonState.loading, tile.sectionState);
        env.Until(() => tile.sectionState != SectionButtonState.loading, "the download");
        Assert.Equal(SectionButtonState.unplayed, tile.sectionState);
        Assert.True(tile.play!.activeSelf);

        // Open the section and pick its first subsection.
        tile.OnClick();
        env.Frames(20);
        Assert.Equal(ScreenID.Section, UISystem.actualScreen);
        var section = (SectionScreen)UISystem.GetScreen(ScreenID.Section)!;
        var data = tile.sectionData!;
        Assert.Equal(data.name, section.header!.text);
        Assert.Equal(data.subsections.Length, section.buttons.Count);
        var first = section.buttons[0];
        Assert.Equal(data.subsections[0].subsection_id.ToString(), first.gameObject.name);
        first.btn!.onClick.Invoke();
        Assert.Equal(ScreenID.Question, UISystem.actualScreen);
        Assert.Equal(data.subsections[0].subsection_id, QuizData.selectedSubSection);
        Assert.All(QuizData.quizQuestions, q => Assert.NotNull(q));

        // The same user moves to the Netherlands: the menu lists the Dutch sections.
        Account(ServerAction.updateAccount, 8);
        Assert.Equal(8, UserData.country);
        UISystem.GotoScreen(ScreenID.MainMenu);
        env.Until(() => menu.sectionButtons.Count > 0 && menu.sectionButtons.All(t => t.sectionData!.language == 1), "the Dutch list");
        var dutch = TileNames(menu);
        Assert.Contains("Decubituspreventie", dutch);
        Assert.DoesNotContain("Dekubitusprophylaxe", dutch);
    }
}
