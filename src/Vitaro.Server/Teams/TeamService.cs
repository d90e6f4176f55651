using Vitaro.Server.Accounts;
using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Teams;

/// <summary>Team search, joining with the join code, leaving, and creation by the operator.</summary>
internal sealed class TeamService(Database db, ServerClock clock, Mail.MailQueue mail, RecordVersionCache versions, ILogger<TeamService> log)
{
    public const int MaxListLimit = 100;
    public const string HouseNotFound = "5";

    /// <summary>Teams whose name, postcode or city holds the filter (any case); join codes never leave here.</summary>
    public async Task<List<TeamInfo>> SearchAsync(string? filter, string? limitText, CancellationToken ct)
    {
        int limit = string.IsNullOrWhiteSpace(limitText) ? MaxListLimit : Social.WireNumber.Parse(limitText, "limit");
        limit = Math.Clamp(limit, 0, MaxListLimit);
        string f = ProfileRules.Text(filter, "filter", 100);
        var rows = await db.ReadAsync(c => TeamRepository.SearchAsync(c, f, limit), ct);
        return rows.Select(t => new TeamInfo { Id = t.Id, Name = t.Name, Postcode = t.Postcode, City = t.City, Code = "" }).ToList();
    }

    /// <summary>Joins the team when the code matches; the answer is the member's own team record, code included.</summary>
    public async Task<TeamInfo?> EnterAsync(int userId, int teamId, string? code, CancellationToken ct)
    {
        TeamInfo? joined = await db.WriteAsync(async (c, tx) =>
        {
            var team = await TeamRepository.FindAsync(c, teamId, tx)
                       ?? throw new WireException(StatusCodes.Status404NotFound, HouseNotFound, "no such team");
            if (!TeamCodes.Matches(team.Code, code)) return null;
            await TeamRepository.SetTeamAsync(c, tx, userId, team.Id);
            return new TeamInfo { Id = team.Id, Name = team.Name, Postcode = team.Postcode, City = team.City, Code = team.Code };
        }, ct);
        if (joined is not null) versions.Changed(userId);
        return joined;
    }

    /// <summary>Joining the team paused after too many wrong codes: the team's address (if any) is told, the log always.</summary>
    public async Task ReportJoinPausedAsync(int userId, int teamId, CancellationToken ct)
    {
        log.LogWarning("joining team {Team} paused: too many wrong join codes", teamId);
        bool queued = await db.WriteAsync(async (c, tx) =>
        {
            var team = await TeamRepository.FindAsync(c, teamId, tx);
            if (team is not { Email.Length: > 0 }) return false;
            await Mail.MailRepository.EnqueueAsync(c, tx, userId, Mail.MailRepository.TeamJoinPaused, team.Email, teamId, clock.NowMs);
            return true;
        }, ct);
        if (queued) mail.Wake();
    }

    public async Task LeaveAsync(int userId, CancellationToken ct)
    {
        await db.WriteAsync(async (c, tx) => { await TeamRepository.SetTeamAsync(c, tx, userId, null); return 0; }, ct);
        versions.Changed(userId);
    }

    public Task<TeamRepository.TeamRecord> AddAsync(string name, string postcode, string city, string email, CancellationToken ct)
    {
        string n = ProfileRules.Text(name, "name", 100), p = ProfileRules.Text(postcode, "postcode", 32), ci = ProfileRules.Text(city, "city", 100);
        string e = email.Length == 0 ? "" : ProfileRules.Email(email);
        if (n.Length == 0) throw WireException.BadRequest("name is empty");
        return db.WriteAsync((c, tx) => TeamRepository.InsertAsync(c, tx, n, p, ci, e, clock.NowMs), ct);
    }

    /// <summary>Demo teams for a fresh server, each with its own random code; seeded once per database.</summary>
    public Task SeedDemoTeamsAsync(CancellationToken ct)
        => db.WriteAsync(async (c, tx) =>
        {
            await db.LockForMaintenanceAsync(c, tx);
            if (!await TeamRepository.MarkOnceAsync(c, tx, "demo_teams_seeded") || await TeamRepository.AnyAsync(c, tx)) return 0;
            (string Name, string Postcode, string City)[] demo =
            [
                ("Station Sonnenhof", "50667", "Köln"),
                ("Pflegeteam Rheinaue", "40213", "Düsseldorf"),
                ("Wohnbereich Lindenhof", "80331", "München"),
                ("Zorgteam De Linde", "3511", "Utrecht"),
            ];
            foreach (var t in demo) await TeamRepository.InsertAsync(c, tx, t.Name, t.Postcode, t.City, "", clock.NowMs);
            return demo.Length;
        }, ct);
}
