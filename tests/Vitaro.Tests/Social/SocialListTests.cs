using Vitaro.Account;
using Vitaro.Net;
using Vitaro.Social;
using Vitaro.Tests.Net;
using static Vitaro.Tests.Social.SocialRows;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Headless;
using Vitaro.Engine.UI;

namespace Vitaro.Tests.Social;

/// <summary>The friends, team and place lists against a scripted server: stale answers, offline completions, the pending removal.</summary>
[Collection("app-state")]
public sealed class SocialListTests : IDisposable
{
    private readonly NetEnv env = new();

    public SocialListTests() => env.SignIn();

    public void Dispose() => env.Dispose();

    private static T Make<T>() where T : BaseList, new()
    {
        var go = new GameObject(typeof(T).Name);
        var list = go.AddComponent<T>();
        list.contentList = new GameObject("content").transform;
        list.contentList.SetParent(go.transform, false);
        list.rowTemplate = Row;
        return list;
    }

    private static string Filter(RecordedRequest r) =>
        Vitaro.Engine.Data.Json.FromJson<Dictionary<string, string>>(r.QueryJson)!["filter"];

    [Fact]
    public void An_older_team_search_answering_last_does_not_replace_the_newer_rows()
    {
        var slow = new TaskCompletionSource();
        env.Server.respond = r => Filter(r) == "sta"
            ? new Reply { body = Reply.Json(new { data = new[] { new TeamInfo { id = 1, name = "Station alt" } } }).body, hold = slow.Task }
            : Reply.Json(new { data = new[] { new TeamInfo { id = 2, name = "Station 3" } } });
        var list = Make<TeamList>();
        var field = new GameObject("filter").AddComponent<Vitaro.Engine.UI.InputField>();
        list.filter = field;
        field.text = "sta";
        list.ApplyFilter();
        field.text = "station 3";
        list.ApplyFilter();
        env.Until(() => list.listElements.Count == 1, "the newer answer");
        slow.SetResult();
        env.Until(() => env.Server.Requests.Count == 2 && env.Server.maxInFlight >= 1, "both answers");
        env.Frames(20);

        Assert.Equal(["Station 3"], list.listElements.Select(r => r.teamName!.text));
    }

    [Fact]
    public void A_team_search_answering_after_the_switch_to_the_members_is_dropped()
    {
        UserData.ChangeTeam(new TeamInfo { id = 5, name = "Station 3", code = "AB12", postcode = "50667" });
        var slow = new TaskCompletionSource();
        env.Server.respond = r => r.path.Contains("/team/Houses/")
            ? new Reply { body = Reply.Json(new { data = new[] { new TeamInfo { id = 1, name = "Andere" } } }).body, hold = slow.Task }
            : Reply.Json(new { data = new[] { User(7, "bernd") } });
        var list = Make<TeamList>();
        list.LoadData(ListMode.Team);
        env.Until(() => list.listElements.Count == 1 && !list.loading, "the members");
        list.SwitchMode();
        list.SwitchMode();
        env.Until(() => env.Server.Requests.Count == 3 && !list.loading, "the members again");
        slow.SetResult();
        env.Frames(60);

        Assert.Equal(TeamList.TeamMode.Team, list.mode);
        Assert.Equal(["bernd"], list.listElements.Select(r => r.nickName!.text));
    }

    [Fact]
    public void After_leaving_the_team_the_search_shows_the_explanation_and_no_switch()
    {
        UserData.ChangeTeam(new TeamInfo { id = 5, name = "Station 3", code = "AB12" });
        env.Server.respond = _ => Reply.Json(new { data = Array.Empty<TeamInfo>() });
        var list = Make<TeamList>();
        list.description = new GameObject("description");
        list.switchButton = new GameObject("switch");
        list.LoadData(ListMode.Team);
        list.SwitchMode();
        Assert.Equal(TeamList.TeamMode.Searching, list.mode);
        Assert.False(list.description.activeSelf);

        UserData.ChangeTeam(null);
        list.LoadData(ListMode.Team);
        Assert.True(list.description.activeSelf);
        Assert.False(list.switchButton.activeSelf);
    }

    private FriendList Friends(out FriendRequestElement request)
    {
        var list = Make<FriendList>();
        list.requestContent = new GameObject("requests");
        list.requestTemplate = () =>
        {
            var go = new GameObject("request");
            var row = go.AddComponent<FriendRequestElement>();
            row.accept = new GameObject("accept").AddComponent<Vitaro.Engine.UI.Button>();
            row.reject = new GameObject("reject").AddComponent<Vitaro.Engine.UI.Button>();
            return go;
        };
        list.GetSocialRequestData(ServerError.noError, [User(8, "dora")]);
        list.GetFriendData(ServerError.noError, [User(UserData.id, "anna"), User(7, "bernd")]);
        env.Frames(2);
        request = list.requestlistElements[0];
        return list;
    }

    [Fact]
    public void Request_rows_answered_while_offline_are_unblocked()
    {
        var list = Friends(out var request);
        env.GoOffline();
        list.AcceptFriendRequest(request.info!, request);
        Assert.True(request.accept!.interactable);
        list.RejectFriendRequest(request.info!, request);
        Assert.True(request.reject!.interactable);
        Assert.Single(list.requestlistElements);
    }

    [Fact]
    public void A_removal_answered_while_offline_frees_the_remove_button()
    {
        var list = Friends(out _);
        list.popup = new GameObject("question").AddComponent<SecurityQuestionPopup>();
        var bernd = list.listElements[1];
        list.RemoveFriendQuestion(User(7, "bernd"), bernd);
        env.GoOffline();
        list.RemoveFriend(true);
        Assert.True(bernd.removeFriend!.interactable);
        Assert.Equal(2, list.listElements.Count);
    }

    [Fact]
    public void The_confirmed_removal_removes_the_friend_asked_about_even_after_the_rows_were_reused()
    {
        var list = Friends(out _);
        list.popup = new GameObject("question").AddComponent<SecurityQuestionPopup>();
        var row = list.listElements[1];
        list.RemoveFriendQuestion(User(7, "bernd"), row);
        list.GetFriendData(ServerError.noError, [User(UserData.id, "anna"), User(9, "carla")]);
        Assert.Equal("carla", row.nickName!.text);
        env.Server.respond = _ => Reply.Json(new { data = Array.Empty<SocialInfo>() });
        list.RemoveFriend(true);
        list.RemoveFriend(true);
        env.Until(() => env.Server.Requests.Any(r => r.method == "DELETE"), "the removal");
        env.Frames(10);

        var removal = Assert.Single(env.Server.Requests, r => r.method == "DELETE");
        Assert.Contains("\"friendId\":7", removal.BodyJson);
    }

    [Fact]
    public void Declining_the_removal_sends_nothing()
    {
        var list = Friends(out _);
        list.popup = new GameObject("question").AddComponent<SecurityQuestionPopup>();
        list.RemoveFriendQuestion(User(7, "bernd"), list.listElements[1]);
        list.RemoveFriend(false);
        list.RemoveFriend(true);
        env.Frames(10);
        Assert.Empty(env.Server.Requests);
        Assert.Null(list.infoToRemove);
    }

    [Fact]
    public void Accepting_appends_the_new_friend_or_reloads_an_empty_list()
    {
        var list = Friends(out var request);
        env.Server.respond = _ => Reply.Json(new { data = new[] { User(UserData.id, "anna"), User(8, "dora") } });
        request.accept!.onClick.Invoke();
        env.Until(() => list.requestlistElements.Count == 0, "the accepted request");
        Assert.Equal(["anna", "bernd", "dora"], list.listElements.Select(r => r.nickName!.text));
        Assert.False(list.requestContent!.activeSelf);
        Assert.DoesNotContain(env.Server.Requests, r => r.path.Contains("/social/Friends/"));
    }

    [Fact]
    public void A_failed_place_grant_keeps_the_notice_and_frees_its_button()
    {
        env.Server.respond = _ => Reply.Status(500);
        var list = Make<PlaceList>();
        list.seeNotification = new GameObject("notice");
        list.sendRequestBtn = new GameObject("grant").AddComponent<Vitaro.Engine.UI.Button>();
        list.LoadData(ListMode.Place);
        Assert.Equal(["PlaceList User=0"], env.Analytics.events);
        list.GrantPlaceAccess();
        Assert.False(list.sendRequestBtn.interactable);
        env.Until(() => list.sendRequestBtn.interactable, "the failed grant");
        Assert.True(list.seeNotification.activeSelf);
        Assert.False(UserData.allowPlace);
        Assert.Empty(list.listElements);
    }
}
