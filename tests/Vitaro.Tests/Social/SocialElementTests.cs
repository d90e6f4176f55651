using Vitaro.Net;
using Vitaro.Quiz;
using Vitaro.Social;
using Vitaro.Tests.Quiz;
using static Vitaro.Tests.Social.SocialRows;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Social;

/// <summary>What one row shows per mode, its filter, and the star-class summary.</summary>
[Collection("app-state")]
public sealed class SocialElementTests : IDisposable
{
    private readonly AppEnv app = new();

    public SocialElementTests()
    {
        app.StartEngine();
        app.SignIn();
    }

    public void Dispose() => app.Dispose();

    private static SocialElement NewRow()
    {
        var go = Row();
        go.SetActive(true);
        return go.GetComponent<SocialElement>()!;
    }

    [Theory]
    [InlineData("Köln", "50667 Köln")]
    [InlineData("Augsburg", "50667 Augsburg")]
    [InlineData("Rosenheim", "50667 Rosenhei…")]
    [InlineData("Mönchengladbach", "50667 Möncheng…")]
    [InlineData("", "50667 ")]
    public void The_city_is_cut_after_eight_characters(string city, string shown)
    {
        var row = NewRow();
        row.ShowInfo(User(5, city: city), ListMode.Place);
        Assert.Equal(shown, row.place!.text);
        Assert.True(row.placeParent!.activeSelf);
    }

    [Fact]
    public void The_own_row_has_the_special_border_and_no_remove_button()
    {
        var row = NewRow();
        int calls = 0;
        row.ShowInfo(User(Vitaro.Account.UserData.id, "anna"), ListMode.Friends, (_, _) => calls++);
        Assert.Same(row.specialBorder, row.border!.sprite);
        Assert.False(row.removeFriend!.gameObject.activeSelf);

        row.ShowInfo(User(Vitaro.Account.UserData.id + 1, "ben"), ListMode.Friends, (_, _) => calls++);
        Assert.Same(row.regularBorder, row.border.sprite);
        Assert.True(row.removeFriend.gameObject.activeSelf);
        row.removeFriend.onClick.Invoke();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Team_members_show_no_place_and_friends_show_their_team()
    {
        var row = NewRow();
        var info = User(9, "carla");
        info.teamname = "Station 3";
        row.ShowInfo(info, ListMode.Team);
        Assert.False(row.placeParent!.activeSelf);
        Assert.False(row.homeParent!.activeSelf);
        Assert.False(row.removeFriend!.gameObject.activeSelf);

        row.ShowInfo(info, ListMode.Friends);
        Assert.True(row.homeParent.activeSelf);
        Assert.Equal("Station 3", row.home!.text);
        info.teamname = "";
        row.ShowInfo(info, ListMode.Friends);
        Assert.False(row.home.gameObject.activeSelf);
    }

    [Fact]
    public void Search_results_offer_adding_only_to_users_who_are_not_friends()
    {
        var row = NewRow();
        var friend = User(3);
        friend.isFriend = true;
        row.ShowInfo(friend, ListMode.SearchingFriends, (_, _) => { });
        Assert.True(row.friends!.activeSelf);
        Assert.False(row.AddFriend!.gameObject.activeSelf);
        Assert.False(row.startsParent!.activeSelf);

        row.ShowInfo(User(4), ListMode.SearchingFriends, (_, _) => { });
        Assert.False(row.friends.activeSelf);
        Assert.True(row.AddFriend.gameObject.activeSelf);
        row.SetLoadingIndicator(true);
        Assert.False(row.AddFriend.gameObject.activeSelf);
        Assert.True(row.loadingIndicator!.activeSelf);
        row.ChangeFriendshipState(false);
        Assert.True(row.AddFriend.gameObject.activeSelf);
        Assert.False(row.loadingIndicator.activeSelf);
        row.ChangeFriendshipState(true);
        Assert.True(row.friends.activeSelf);
        Assert.False(row.AddFriend.gameObject.activeSelf);
    }

    [Fact]
    public void A_team_row_is_clickable_and_marks_the_own_team()
    {
        Vitaro.Account.UserData.ChangeTeam(new TeamInfo { id = 12, name = "Station 3", code = "AB12" });
        var row = NewRow();
        TeamInfo? clicked = null;
        var team = new TeamInfo { id = 12, name = "Station 3", postcode = "50667", city = "Düsseldorf" };
        row.ShowInfo(team, t => clicked = t);
        Assert.Equal("50667 Düsseldo…", row.place!.text);
        Assert.Same(row.specialBorder, row.border!.sprite);
        Assert.True(row.Button!.interactable);
        row.Button.onClick.Invoke();
        Assert.Same(team, clicked);

        row.ShowInfo(User(2), ListMode.Place);
        Assert.False(row.Button.interactable);
        Assert.Equal(0, row.Button.onClick.listenerCount);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("KÖL", true)]
    [InlineData("anna", true)]
    [InlineData("506", true)]
    [InlineData("bonn", false)]
    public void The_filter_ignores_case_over_name_and_place(string filter, bool shown)
    {
        var row = NewRow();
        row.ShowInfo(User(5, "Anna", "köln"), ListMode.Place);
        row.Filter(filter);
        Assert.Equal(shown, row.gameObject.activeSelf);
    }

    public static TheoryData<int[]?, int[], float[], int> Summaries => new()
    {
        // progress values, counts gold/silver/bronze/started, cumulative fills, expression
        { [100, 85, 60, 30, 0], [1, 1, 1, 1], [0.2f, 0.4f, 0.6f, 0.8f], 2 },
        { [], [0, 0, 0, 0], [0, 0, 0, 0], 0 },
        { null, [0, 0, 0, 0], [0, 0, 0, 0], 0 },
        { [100, 100, 90, 10], [2, 1, 0, 1], [0.5f, 0.75f, 0.75f, 1f], 2 },
        { [100, 100, 100, 100, 70], [4, 0, 1, 0], [0.8f, 0.8f, 1f, 1f], 3 },
        { [59, 20, 0], [0, 0, 0, 2], [0, 0, 0, 2 / 3f], 0 },
        { [60, 10, 10], [0, 0, 1, 2], [0, 0, 1 / 3f, 1f], 1 },
    };

    [Theory]
    [MemberData(nameof(Summaries))]
    public void Star_classes_fill_cumulatively_and_pick_the_face(int[]? values, int[] counts, float[] fills, int expression)
    {
        var display = new GameObject("p").AddComponent<ProgressDisplay>();
        display.goldPerc = display.gameObject.AddComponent<Vitaro.Engine.UI.Image>();
        var data = values?.Select((p, i) => new Progress(i, p)).ToArray();
        display.EvaluateProgress(1, data);
        var r = display.last;
        Assert.Equal(counts, new[] { r.gold, r.silver, r.bronze, r.started });
        Assert.Equal(fills, [r.goldFill, r.silverFill, r.bronzeFill, r.emptyFill], (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.Equal(expression, r.expression);
        Assert.Equal(fills[0], display.goldPerc.fillAmount, 5);
    }
}
