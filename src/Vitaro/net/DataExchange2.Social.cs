using System.Collections;
using System.Globalization;
using Vitaro.Social;
using Vitaro.Analytics;
using Vitaro.Engine.Data;

namespace Vitaro.Net;

// Social endpoints: lists, teams ("Houses"), friend requests, place grants, weekly histories.
// None has a slot; every failure is an unknown server error.
public sealed partial class DataExchange2
{
    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // List names are our own constants; escaping keeps any other text inside its path segment.
    static string Segment(string name) => Uri.EscapeDataString(name ?? "");

    public static void GetTeamList(int _id, string _postcode, string filter, int limit, OnTeamUpdatedDelegate _callback)
    {
        if (!online)
        {
            ShowOffline();
            _callback(ServerError.offline, null);
            return;
        }
        var call = GetWith("/team/Houses/?data={0}", new TeamListPayload { limit = Text(limit), filter = filter ?? "" });
        Run(ListR<TeamInfo>(call, (e, list) => _callback(e, list)), () => _callback(ServerError.unknownServerError, null));
    }

    public static void GetSocial(int _id, string _postcode, string list, OnSocialUpdatedDelegate _callback)
    {
        if (!online)
        {
            ShowOffline();
            _callback(ServerError.offline, null);
            return;
        }
        var payload = PrepareServerData(Json.ToJson(new SocialListPayload { id = Text(_id), postcode = _postcode ?? "" }));
        var call = Get("/social/" + Segment(list) + "/?data=" + payload);
        Run(ListR<SocialInfo>(call, (e, rows) => _callback(e, rows)), () => _callback(ServerError.unknownServerError, null));
    }

    public static void EnterTeam(int _id, int _houseId, string _pass, OnTeamDelegate _callback)
    {
        if (!online)
        {
            ShowOffline();
            _callback(ServerError.offline, null);
            return;
        }
        var call = WithBody(HttpMethod.Post, "/team/Houses/", new EnterTeamPayload { id = _id, houseId = _houseId, code = _pass ?? "" });
        Run(EnterTeamR(call, _callback), () => _callback(ServerError.unknownServerError, null));
    }

    static IEnumerator EnterTeamR(Call call, OnTeamDelegate _callback)
    {
        var request = Send(call);
        yield return request;
        var o = request.Result;
        if (Succeeded(o) && TryRead<TeamInfo>(o, out var team)) _callback(ServerError.noError, team);
        else _callback(ServerError.unknownServerError, null);
    }

    public static void LeaveTeam(int _id, OnTeamDelegate _callback)
    {
        if (!online)
        {
            ShowOffline();
            _callback(ServerError.offline, null);
            return;
        }
        var call = new Call { method = HttpMethod.Delete, path = "/team/Houses/" };
        Run(StatusR(call, e => _callback(e, null)), () => _callback(ServerError.unknownServerError, null));
    }

    public static void GetHistoryData(int _id, int sectionId, string list, OnHistoryDelegate _callback)
    {
        if (!online)
        {
            ShowOffline();
            _callback(ServerError.offline, -1, null);
            return;
        }
        var payload = PrepareServerData(Json.ToJson(new HistoryPayload { id = Text(_id), sectionId = Text(sectionId) }));
        var call = Get("/history/" + Segment(list) + "/?data=" + payload);
        Run(ListR<HistoryInfo>(call, (e, rows) => _callback(e, e == ServerError.noError ? sectionId : -1, rows)),
            () => _callback(ServerError.unknownServerError, -1, null));
    }

    public static void ChangePlaceGrants(bool grant, int _id, OnSocialUpdatedDelegate _callback)
    {
        if (!online)
        {
            _callback(ServerError.offline, null);
            return;
        }
        var call = WithBody(grant ? HttpMethod.Put : HttpMethod.Delete, "/social/Place/", new UserIdPayload { id = _id });
        Run(StatusR(call, e => _callback(e, null)), () => _callback(ServerError.unknownServerError, null));
    }

    public static void HandleFriendRequest(bool accept, SocialInfo info, FriendRequestElement element, OnRequestUpdatedDelegate _callback)
    {
        if (!online)
        {
            _callback(ServerError.offline, null, null);
            return;
        }
        var call = WithBody(accept ? HttpMethod.Put : HttpMethod.Delete, "/social/FriendRequest/", new FriendPayload { friendId = info?.id ?? 0 });
        Run(StatusR(call, e =>
        {
            if (e == ServerError.noError) AnalyticsHandler.LogEvent("FriendList", accept ? "AcceptFriend" : "RejectFriend", "1");
            _callback(e, info, element);
        }), () => _callback(ServerError.unknownServerError, info, element));
    }

    public static void RemoveFriend(SocialInfo info, SocialElement element, OnSocialDelegate _callback)
    {
        if (!online)
        {
            _callback(ServerError.offline, null, null);
            return;
        }
        var call = WithBody(HttpMethod.Delete, "/social/FriendRequest/", new FriendPayload { friendId = info?.id ?? 0 });
        Run(StatusR(call, e =>
        {
            if (e == ServerError.noError) AnalyticsHandler.LogEvent("FriendList", "RemovedFriend", "1");
            _callback(e, info, element);
        }), () => _callback(ServerError.unknownServerError, info, element));
    }

    public static void SendFriendRequest(SocialInfo info, SocialElement element, OnSocialDelegate _callback)
    {
        if (!online)
        {
            _callback(ServerError.offline, info, element);
            return;
        }
        var call = WithBody(HttpMethod.Post, "/social/FriendRequest/", new FriendPayload { friendId = info?.id ?? 0 });
        Run(StatusR(call, e => _callback(e, info, element)), () => _callback(ServerError.unknownServerError, info, element));
    }

    public static void GetPossibleFriends(int _id, string _friendname, OnSocialUpdatedDelegate _callback)
    {
        if (!online)
        {
            _callback(ServerError.offline, null);
            return;
        }
        var call = GetWith("/social/People/?data={0}", new PossibleFriendsPayload { id = _id, friendName = _friendname ?? "" });
        Run(ListR<SocialInfo>(call, (e, rows) => _callback(e, rows)), () => _callback(ServerError.unknownServerError, null));
    }

    // ---- shared answer readers ----

    /// <summary>A list answer: (noError, list) on success, (unknownServerError, nothing) otherwise.</summary>
    static IEnumerator ListR<T>(Call call, Action<ServerError, T[]?> done)
    {
        var request = Send(call);
        yield return request;
        var o = request.Result;
        if (Succeeded(o) && TryReadList<T>(o, out var list)) done(ServerError.noError, list);
        else done(ServerError.unknownServerError, null);
    }

    /// <summary>An answer judged by its status only.</summary>
    static IEnumerator StatusR(Call call, Action<ServerError> done)
    {
        var request = Send(call);
        yield return request;
        done(Succeeded(request.Result) ? ServerError.noError : ServerError.unknownServerError);
    }
}
