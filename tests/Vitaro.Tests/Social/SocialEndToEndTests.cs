using System.Text.RegularExpressions;
using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Server.Hosting;
using Vitaro.Social;
using Vitaro.Tests.Net;
using Vitaro.Tests.Ui;
using Vitaro.App;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Data;
using Vitaro.Engine.PlatformServices;

namespace Vitaro.Tests.Social;

/// <summary>
/// The social screen against the real embedded server with three accounts: a friend request from
/// A to B, accepted and removed again; a team found, joined with a lower-case code and switched;
/// the place of work granted; the history behind each tab.
/// </summary>
[Collection("app-state")]
public sealed class SocialEndToEndTests : IAsyncLifetime
{
    private const string password = "geheim-123";
    private NetEnv env = null!;
    private VitaroServerHost host = null!;
    private string root = "";
    private string teamCode = "";

    public async Task InitializeAsync()
    {
        env = new NetEnv();
        root = Directory.CreateTempSubdirectory("vitaro-social-e2e-").FullName;
        var data = Path.Combine(root, "data");
        host = await VitaroServerHost.StartAsync(new VitaroServerOptions { DataDirectory = data, Pbkdf2Iterations = 1_000 });
        Paths.production = host.BaseAddress.ToString();
        teamCode = await AddTeam(data, "Station 3", "50667", "Köln");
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

    /// <summary>Creates a team with the server's own command and returns its join code.</summary>
    private static async Task<string> AddTeam(string dataDir, string name, string postcode, string city)
    {
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, await Vitaro.Server.Cli.ServerCli.RunAsync(["team", "add", name, postcode, city, "--DataDirectory", dataDir]));
        }
        finally
        {
            Console.SetOut(previous);
        }
        return Regex.Match(output.ToString(), @"join code (\S+)").Groups[1].Value;
    }

    private void CreateAccount(string nickname, string city)
    {
        var done = new List<ServerError>();
        DataExchange2.SetAccountData(ServerAction.createAccount, -1, nickname, nickname, "Test", Digests.Sha256Base64(password),
            nickname + "@example.org", "50667", city, 0, "50668", "St. Anna", false, 0, 1, (_, e, _, _) => done.Add(e));
        env.Until(() => done.Count > 0, "creating " + nickname);
        Assert.Equal([ServerError.noError], done);
    }

    private void LogIn(string nickname)
    {
        var done = new List<ServerError>();
        DataExchange2.Login(nickname, Digests.Sha256Base64(password), (_, e, _, _) => done.Add(e));
        env.Until(() => done.Count > 0, "logging in " + nickname);
        Assert.Equal([ServerError.noError], done);
        Assert.Equal(nickname, UserData.nickname);
    }

    private SocialScreen screen = null!;
    private SocialArea Area => screen.area!;
    private T List<T>(ListMode mode) where T : BaseList => (T)Area.lists.First(l => l.mode == mode).list!;

    /// <summary>Opens the social screen afresh for the signed-in user (from the main menu, as a user would).</summary>
    private void Open()
    {
        UISystem.GotoScreen(ScreenID.MainMenu);
        env.Frames(25);
        UISystem.GotoScreen(ScreenID.Friendlist);
        env.Frames(3);
    }

    private static string[] Names(BaseList list) =>
        list.listElements.Where(r => r.gameObject.activeSelf).Select(r => r.nickName!.text).ToArray();

    private static string[] TeamNames(BaseList list) =>
        list.listElements.Where(r => r.gameObject.activeSelf).Select(r => r.teamName!.text).ToArray();

    private void Tab(ListMode mode) => Area.lstBtns.First(b => b.btnMode == mode).btn!.onClick.Invoke();

    [Fact]
    public void Three_colleagues_befriend_join_a_team_share_their_place_and_see_their_histories()
    {
        CreateAccount("carla", "Düsseldorf");
        CreateAccount("bernd", "Köln");
        CreateAccount("anna", "Mönchengladbach");
        var sections = new List<ServerError>();
        DataExchange2.GetSectionList((e, list) => { QuizData.UpdateSections(e, list); sections.Add(e); });
        env.Until(() => sections.Count > 0, "the section list");

        UiLayout.BuildUiRoot(UiEnv.AllScreens.Select(id => (Func<RectTransform, IScreen>)(parent => id == ScreenID.Friendlist
            ? SocialAreaLayout.Build(parent)
            : UiLayout.NewScreen<IScreen>(parent, id))));
        env.Frames(2);
        screen = (SocialScreen)UISystem.GetScreen(ScreenID.Friendlist)!;
        // The hidden screen loads nothing until it is shown.
        Assert.DoesNotContain(env.Analytics.events, e => e.StartsWith("TeamList", StringComparison.Ordinal));

        // A has no team: the first showing opens the team search with the explanation.
        Open();
        var teams = List<TeamList>(ListMode.Team);
        Assert.Equal(ListMode.Team, Area.mode);
        env.Until(() => !teams.loading && TeamNames(teams).Contains("Station 3"), "the team list");
        Assert.Equal(TeamList.TeamMode.Searching, teams.mode);
        Assert.True(teams.description!.activeSelf);
        Assert.False(teams.switchButton!.activeSelf);
        Assert.False(teams.historyBtn!.interactable);
        Assert.False(Area.lstBtns.First(b => b.btnMode == ListMode.Team).btn!.interactable);

        // A searches for B: two characters send nothing, three find B; A sends the request.
        Tab(ListMode.Friends);
        var friends = List<FriendList>(ListMode.Friends);
        env.Until(() => !friends.loading && Names(friends).SequenceEqual(["anna"]), "A's own row");
        friends.OpenFriendOverlay();
        var search = screen.friendOverlay!;
        Assert.True(search.isShown);
        Assert.False(Area.gameObject.activeSelf);
        search.friendName!.text = "be";
        search.searchBtn!.onClick.Invoke();
        Assert.True(search.searchBtn.interactable);
        env.Frames(10);
        Assert.Empty(search.listElements);
        search.friendName.text = "ber";
        search.searchBtn.onClick.Invoke();
        Assert.False(search.searchBtn.interactable);
        env.Until(() => search.searchBtn.interactable, "the friend search");
        var bernd = Assert.Single(search.listElements);
        Assert.Equal("bernd", bernd.nickName!.text);
        Assert.True(bernd.AddFriend!.gameObject.activeSelf);
        bernd.AddFriend.onClick.Invoke();
        env.Until(() => bernd.friends!.activeSelf, "the friend request");
        Assert.True(screen.OnBackButton());
        Assert.False(search.isShown);

        // B sees the request above the list and accepts it.
        LogIn("bernd");
        Open();
        Tab(ListMode.Friends);
        env.Until(() => friends.requestContent!.activeSelf && friends.requestlistElements.Count == 1, "B's request");
        var request = friends.requestlistElements[0];
        Assert.Equal("anna", request.nameLabel!.text);
        request.accept!.onClick.Invoke();
        env.Until(() => friends.requestlistElements.Count == 0 && Names(friends).Contains("anna"), "the accepted request");
        Assert.False(friends.requestContent!.activeSelf);
        var annaRow = friends.listElements.First(r => r.nickName!.text == "anna");
        Assert.True(annaRow.startsParent!.activeSelf);
        Assert.Equal("0", annaRow.progresshandler!.goldCount!.text);

        // A's list shows B; A removes B after the question.
        LogIn("anna");
        Open();
        env.Until(() => !friends.loading && Names(friends).SequenceEqual(["anna", "bernd"]), "A's friends");
        Assert.Equal("50667 Möncheng…", friends.listElements[0].place!.text);
        var berndRow = friends.listElements[1];
        Assert.True(berndRow.startsParent!.activeSelf);
        Assert.False(friends.listElements[0].removeFriend!.gameObject.activeSelf);
        berndRow.removeFriend!.onClick.Invoke();
        var question = UiLayout.FindPopup<SecurityQuestionPopup>()!;
        Assert.True(question.isShown);
        Assert.Contains("bernd", question.text!.text);
        question.Confirm();
        env.Until(() => !friends.loading && Names(friends).SequenceEqual(["anna"]), "the removal");

        // Team: the filter hides rows at once; a lower-case code joins; members with name and code.
        Tab(ListMode.Team);
        env.Until(() => !teams.loading && TeamNames(teams).Length > 1, "the teams");
        teams.filter!.text = "xyz";
        Assert.Empty(TeamNames(teams));
        teams.filter.text = "Station 3";
        // The rows are filtered at once, then replaced by the server's answer.
        Assert.Equal(["Station 3"], TeamNames(teams));
        env.Until(() => teams.listElements.Count == 1, "the server's filtered teams");
        Assert.Equal(["Station 3"], TeamNames(teams));
        teams.listElements[0].Button!.onClick.Invoke();
        var join = screen.teamOverlay!;
        Assert.True(join.isShown);
        Assert.Equal("Station 3", join.title!.text);
        join.pass!.text = teamCode[..3].ToLowerInvariant();
        join.EnterTeam();
        Assert.False(join.loading!.activeSelf);
        join.pass.text = teamCode.ToLowerInvariant();
        join.EnterTeam();
        env.Until(() => !join.isShown, "joining the team");
        Assert.Equal(teamCode, UserData.team!.code);
        env.Until(() => teams.mode == TeamList.TeamMode.Team && !teams.loading && Names(teams).SequenceEqual(["anna"]), "the members");
        Assert.Equal("Station 3", teams.teamInfoLabel!.text);
        Assert.Equal(teamCode, teams.teamCode!.text);
        Assert.False(teams.listElements[0].placeParent!.activeSelf);
        Assert.Equal(LocaManager.GetString("ALL_TEAMS_BTN"), teams.switchButtonLabel!.text);
        teams.SwitchMode();
        env.Until(() => !teams.loading && TeamNames(teams).Contains("Station 3"), "all teams");
        Assert.Equal(TeamList.TeamMode.Searching, teams.mode);
        Assert.Equal(LocaManager.GetString("OWN_TEAM_BTN"), teams.switchButtonLabel.text);
        teams.SwitchMode();
        env.Until(() => !teams.loading && Names(teams).SequenceEqual(["anna"]), "back to the members");

        // Place: C has granted it; A sees only the notice, then grants and sees C.
        LogIn("carla");
        var granted = new List<ServerError>();
        DataExchange2.ChangePlaceGrants(true, UserData.id, (e, _) => granted.Add(e));
        env.Until(() => granted.Count > 0, "C's grant");
        LogIn("anna");
        Open();
        Tab(ListMode.Place);
        var place = List<PlaceList>(ListMode.Place);
        env.Frames(5);
        Assert.True(place.seeNotification!.activeSelf);
        Assert.False(place.homeObj!.activeSelf);
        Assert.Empty(place.listElements);
        place.sendRequestBtn!.onClick.Invoke();
        env.Until(() => !place.loading && Names(place).SequenceEqual(["carla"]), "the colleague");
        Assert.False(place.seeNotification.activeSelf);
        Assert.Equal("50668 St. Anna", place.homeLabel!.text);

        // Each tab's history: six weeks, the newest on the right, arrows that wrap.
        var history = List<HistoryList>(ListMode.History);
        var weeks = HistoryElement.WeekNumbers(WallClock.Now).Select(w => "KW " + w).ToArray();
        foreach (var mode in new[] { ListMode.Friends, ListMode.Team, ListMode.Place })
        {
            Tab(mode);
            env.Frames(2);
            screen.OnClick("history");
            Assert.True(Area.historyActive);
            var display = history.groupHistory!;
            env.Until(() => !history.loading && display.gameObject.activeSelf && display.elements.Count == 6, mode + " history");
            Assert.Equal(weeks, display.elements.Select(e => e.time!.text));
            Assert.Equal(mode, history.currMode);
            var first = display.header!.text;
            int count = history.sectionIDs.Count, start = history.currentSection;
            Assert.True(count > 1);
            for (int i = 0; i < count; i++)
            {
                display.nextBtn!.onClick.Invoke();
                env.Until(() => !history.loading && display.nextBtn.interactable, "next");
            }
            Assert.Equal(first, display.header.text);
            display.prevBtn!.onClick.Invoke();
            env.Until(() => !history.loading && display.prevBtn.interactable, "previous");
            Assert.Equal(QuizData.GetSectionDataByID(history.sectionIDs[(start + count - 1) % count])!.name, display.header.text);
            Assert.True(screen.OnBackButton());
            Assert.False(Area.historyActive);
        }
    }
}
