using Vitaro.Engine.Core;
using Vitaro.Engine.UI;
using Vitaro.Engine.UI.Layout;
using Vitaro.Layout;
using Vitaro.Net;
using Vitaro.Social;
using Vitaro.Tests.Social;
using Vitaro.Tests.Ui;
using Vitaro.Ui;

namespace Vitaro.Tests.Layout;

/// <summary>
/// The rows of the social lists, in every shape the lists show them, stacked in a screen-wide
/// column, and the social screen with all its panels and dialogs, checked against their
/// references in snapshots/, in German and in Dutch. A change
/// to the row layout shows up as the lines that moved; when it is meant, rerun with
/// VITARO_UPDATE_SNAPSHOTS=1 and review the changed reference files like code.
/// </summary>
[Collection("app-state")]
public sealed class SocialLayoutSnapshotTests
{
    [Theory]
    [InlineData("de", 0)]
    [InlineData("nl", 8)]
    public void Social_rows_keep_their_reference_layout(string locale, int country)
    {
        using var env = new UiEnv(locale);
        env.App.SignIn(country: country);
        env.Build();
        env.Settle(2);
        UISystem.GotoScreen(ScreenID.Friendlist);
        env.Settle();
        var screen = UISystem.GetScreen(ScreenID.Friendlist)!.transform;
        var column = Widgets.Column(screen, "rows", Style.gap, new RectOffset(Style.margin, Style.margin, Style.margin, Style.margin)).transform;

        SocialElement Add()
        {
            var go = SocialRowLayout.Row();
            go.transform.SetParent(column, false);
            return go.GetComponent<SocialElement>()!;
        }
        static void None(SocialInfo info, SocialElement row) { }
        // The signed-in user (id 17) in a team, a friend without a team, a long city cut short.
        var own = SocialRows.User(17, "anna", "Mönchengladbach", 3, 1, 0, 2);
        own.teamname = "Station 3";
        var friend = SocialRows.User(5, "Bernd-Josef Müller-Lüdenscheidt", "Köln", 1, 1, 1, 1);
        Add().ShowInfo(own, ListMode.Friends, None);
        Add().ShowInfo(friend, ListMode.Friends, None);
        Add().ShowInfo(friend, ListMode.Place);
        Add().ShowInfo(friend, ListMode.Team);
        var stranger = SocialRows.User(6, "carla", "Düsseldorf");
        Add().ShowInfo(stranger, ListMode.SearchingFriends, None);
        var known = SocialRows.User(7, "dora", "Bonn");
        known.isFriend = true;
        Add().ShowInfo(known, ListMode.SearchingFriends, None);
        var sending = Add();
        sending.ShowInfo(SocialRows.User(8, "emil", "Essen"), ListMode.SearchingFriends, None);
        sending.SetLoadingIndicator(true);
        Add().ShowInfo(new TeamInfo { id = 3, name = "Station 3 Innere Medizin", postcode = "41061", city = "Mönchengladbach" }, _ => { });
        var request = SocialRowLayout.RequestRow();
        request.transform.SetParent(column, false);
        request.GetComponent<FriendRequestElement>()!.Show(friend, (_, _) => { }, (_, _) => { });
        env.Settle();

        var diff = LayoutSnapshot.Compare("social-rows." + locale, LayoutSnapshot.Take(screen));
        Assert.True(diff.Length == 0, "social rows differ from their reference (- reference, + now):\n" + diff);
    }

    [Theory]
    [InlineData("de", 0)]
    [InlineData("nl", 8)]
    public void The_social_screen_keeps_its_reference_layout(string locale, int country)
    {
        using var env = new UiEnv(locale);
        // Every panel and dialog at once, without the lists loading, and the screen shown without being opened.
        var screen = AsleepSocialScreen(env, country);
        var area = screen.area!;
        foreach (var entry in area.lists.Where(e => e.mode != ListMode.History))
            entry.baseElement!.SetActive(true);
        var team = (TeamList)area.lists.First(e => e.mode == ListMode.Team).list!;
        team.teamInfo!.SetActive(true);
        team.teamInfoLabel!.text = "Station 3 Innere Medizin";
        team.teamCode!.text = "QUTA";
        team.description!.SetActive(true);
        team.searchbar!.SetActive(true);
        var place = (PlaceList)area.lists.First(e => e.mode == ListMode.Place).list!;
        place.homeObj!.SetActive(true);
        place.homeLabel!.text = "41061 Mönchengladbach";
        place.seeNotification!.SetActive(true);
        screen.friendOverlay!.gameObject.SetActive(true);
        screen.teamOverlay!.gameObject.SetActive(true);
        screen.gameObject.SetActive(true);
        env.Settle();

        var diff = LayoutSnapshot.Compare("social-screen." + locale, LayoutSnapshot.Take(screen.transform));
        Assert.True(diff.Length == 0, "the social screen differs from its reference (- reference, + now):\n" + diff);
    }

    /// <summary>
    /// The app's screens with the real social area, signed in: the area picks and loads a list when
    /// it wakes, so it is left asleep and a test sets up the panels itself.
    /// </summary>
    internal static SocialScreen AsleepSocialScreen(UiEnv env, int country)
    {
        env.App.SignIn(country: country);
        env.Build(UiEnv.AllScreens.Select(id => (Func<RectTransform, IScreen>)(parent => id == ScreenID.Friendlist
            ? SocialAreaLayout.Build(parent)
            : UiLayout.NewScreen<IScreen>(parent, id))));
        env.Settle(2);
        var screen = (SocialScreen)UISystem.GetScreen(ScreenID.Friendlist)!;
        screen.area!.enabled = false;
        return screen;
    }
}
