using System.Data.Common;
using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;
using Vitaro.Server.Teams;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Social;

/// <summary>
/// The social lists and friendship changes. Who may see whom: a user sees only their own friends
/// and requests, only their own team's members, only consenting colleagues of their own place
/// and only after granting it themselves.
/// </summary>
internal sealed class SocialService(Database db, ServerClock clock, Accounts.RecordVersionCache versions)
{
    public const int MaxPossibleFriends = 50;
    public const int MinSearchLength = 3;

    public static readonly IReadOnlySet<string> Lists = new HashSet<string>(StringComparer.Ordinal) { "Friends", "FriendRequest", "Place", "Team" };

    public Task<List<SocialInfo>> ListAsync(int userId, string list, SocialListPayload p, CancellationToken ct)
        => db.ReadAsync(async c =>
        {
            int id = WireNumber.Parse(p.Id, "id");
            switch (list)
            {
                case "Friends":
                {
                    RequireSelf(id, userId);
                    var friends = await SocialRepository.FriendsOfAsync(c, userId);
                    var rows = await InfosAsync(c, [userId, .. friends], friends, withProgress: true);
                    // The user's own record first, then the friends by name.
                    return rows.OrderBy(r => r.Id == userId ? 0 : 1).ThenBy(r => r.Nickname, StringComparer.OrdinalIgnoreCase).ToList();
                }
                case "FriendRequest":
                {
                    RequireSelf(id, userId);
                    var requesters = await SocialRepository.RequestersOfAsync(c, userId);
                    var rows = await InfosAsync(c, requesters, new HashSet<int>(), withProgress: false);
                    var byId = rows.ToDictionary(x => x.Id);
                    return requesters.Where(byId.ContainsKey).Select(r => byId[r]).ToList();
                }
                case "Place":
                {
                    RequireSelf(id, userId);
                    var me = await SocialRepository.PlaceOfAsync(c, userId) ?? throw WireException.Unauthorized();
                    var members = (await SocialRepository.PlaceMembersAsync(c, me)).Where(m => m != userId).ToList();
                    var friends = await SocialRepository.FriendsOfAsync(c, userId);
                    return ByName(await InfosAsync(c, members, friends, withProgress: true));
                }
                case "Team":
                {
                    // Here the id is the team's: only its own members may list it.
                    int? own = await TeamRepository.TeamOfAsync(c, userId);
                    if (own is null || own.Value != id) throw WireException.Forbidden();
                    var members = await SocialRepository.TeamMembersAsync(c, id);
                    var friends = await SocialRepository.FriendsOfAsync(c, userId);
                    return ByName(await InfosAsync(c, members, friends, withProgress: true));
                }
                default:
                    throw WireException.NotFound();
            }
        }, ct);

    /// <summary>Users whose nickname holds the text (any case, look-alikes alike), without the user; no progress or postcode of strangers.</summary>
    public Task<List<SocialInfo>> PossibleFriendsAsync(int userId, PossibleFriendsPayload p, CancellationToken ct)
    {
        RequireSelf(p.Id, userId);
        string name = Accounts.ProfileRules.Text(p.FriendName, "friendName", 64);
        if (name.Length < MinSearchLength) throw WireException.BadRequest("friendName is shorter than 3 characters");
        return db.ReadAsync(async c =>
        {
            var friends = await SocialRepository.FriendsOfAsync(c, userId);
            var rows = await SocialRepository.SearchByNicknameAsync(c, userId, UserRepository.NameKey(name), MaxPossibleFriends);
            // A stranger is recognised by name and city; the postcode of a home is for friends only.
            return rows.Select(r => ToInfo(r, friends.Contains(r.Id), []))
                .Select(info => { if (!info.IsFriend) info.Postcode = ""; return info; }).ToList();
        }, ct);
    }

    /// <summary>Asks <paramref name="friendId"/> for friendship; when they asked first, both become friends.</summary>
    public async Task SendRequestAsync(int userId, int friendId, CancellationToken ct)
    {
        try { await SendRequestOnceAsync(userId, friendId, ct); }
        catch (Exception e) when (DbErrors.IsUniqueViolation(e)) { throw Conflict("request already sent"); }
    }

    private Task SendRequestOnceAsync(int userId, int friendId, CancellationToken ct)
        => db.WriteAsync(async (c, tx) =>
        {
            if (friendId == userId) throw WireException.BadRequest("no friend request to oneself");
            if (!await SocialRepository.UserExistsAsync(c, tx, friendId)) throw WireException.NotFound();
            if (await SocialRepository.AreFriendsAsync(c, tx, userId, friendId)) throw Conflict("already friends");
            if (await SocialRepository.RequestExistsAsync(c, tx, userId, friendId)) throw Conflict("request already sent");
            if (await SocialRepository.RequestExistsAsync(c, tx, friendId, userId))
                await SocialRepository.MakeFriendsAsync(c, tx, userId, friendId, clock.NowMs);
            else
                await SocialRepository.InsertRequestAsync(c, tx, userId, friendId, clock.NowMs);
            return 0;
        }, ct);

    /// <summary>Accepts the open request of <paramref name="friendId"/> to the user.</summary>
    public Task AcceptAsync(int userId, int friendId, CancellationToken ct)
        => db.WriteAsync(async (c, tx) =>
        {
            if (!await SocialRepository.RequestExistsAsync(c, tx, friendId, userId)) throw WireException.NotFound();
            await SocialRepository.MakeFriendsAsync(c, tx, userId, friendId, clock.NowMs);
            return 0;
        }, ct);

    /// <summary>Rejects their request, or ends the friendship, or withdraws the user's own request, whichever exists.</summary>
    public Task DeleteAsync(int userId, int friendId, CancellationToken ct)
        => db.WriteAsync(async (c, tx) =>
        {
            if (await SocialRepository.DeleteRequestAsync(c, tx, friendId, userId) > 0) return 0;
            if (await SocialRepository.UnfriendAsync(c, tx, userId, friendId) > 0) return 0;
            if (await SocialRepository.DeleteRequestAsync(c, tx, userId, friendId) > 0) return 0;
            throw WireException.NotFound();
        }, ct);

    public async Task SetPlaceGrantAsync(int userId, UserIdPayload p, bool grant, CancellationToken ct)
    {
        RequireSelf(p.Id, userId);
        await db.WriteAsync(async (c, tx) => { await SocialRepository.SetPlaceGrantAsync(c, tx, userId, grant); return 0; }, ct);
        versions.Changed(userId);
    }

    private static void RequireSelf(int payloadId, int userId)
    {
        if (payloadId != userId) throw WireException.Forbidden();
    }

    private static async Task<List<SocialInfo>> InfosAsync(DbConnection c, IReadOnlyCollection<int> ids, IReadOnlySet<int> friends, bool withProgress)
    {
        var people = await SocialRepository.PeopleAsync(c, ids);
        var progress = withProgress ? await SocialRepository.ProgressOfAsync(c, ids) : new List<SocialRepository.ProgressEntry>();
        var byUser = progress.ToLookup(p => p.UserId);
        return people.Select(p => ToInfo(p, friends.Contains(p.Id),
            byUser[p.Id].Select(x => new Progress { SectionId = x.SectionId, Value = x.Progress }).ToList())).ToList();
    }

    private static SocialInfo ToInfo(SocialRepository.PersonRow p, bool isFriend, List<Progress> progress) => new()
    {
        Id = p.Id,
        Nickname = p.Nickname,
        Postcode = p.Postcode,
        City = p.City,
        Teamname = p.Teamname ?? "",
        Tcity = p.Tcity ?? "",
        IsFriend = isFriend,
        SelectedCharacter = p.SelectedCharacter,
        Progress = progress,
    };

    private static List<SocialInfo> ByName(List<SocialInfo> rows)
        => rows.OrderBy(r => r.Nickname, StringComparer.OrdinalIgnoreCase).ThenBy(r => r.Id).ToList();

    private static WireException Conflict(string reason) => new(StatusCodes.Status409Conflict, ServerErrorCode.UnknownAction, reason);
}
