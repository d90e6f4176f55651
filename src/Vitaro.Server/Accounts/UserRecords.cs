using System.Data.Common;
using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Accounts;

/// <summary>Builds the full user record the app receives: profile, results, progress and team. Never the password.</summary>
internal sealed class UserRecords(ServerClock clock, RecordCache cache)
{
    /// <summary>Read inside a write transaction: straight from the tables, never through the cache.</summary>
    public async Task<UserDataStorage?> LoadAsync(DbConnection c, int userId)
        => await UserRecordQuery.ByIdAsync(c, userId) is { } loaded ? Build(loaded) : null;

    /// <summary>The "date" member: the server's time now.</summary>
    public string Now => clock.Stamp(clock.NowMs);

    /// <summary>This instance's copy of the record when it is of the version the database holds.</summary>
    public RecordJson? Cached(int userId, long currentVersion) => cache.Get(userId, currentVersion);

    /// <summary>
    /// The record's JSON on a connection outside any write transaction, for a user whose record the
    /// database holds at <paramref name="currentVersion"/>: the cached copy of that version, or read and cached.
    /// </summary>
    public async Task<RecordJson?> ReadJsonAsync(DbConnection c, int userId, long currentVersion)
    {
        if (cache.Get(userId, currentVersion) is { } cached) return cached;
        UserRecordQuery.Loaded? loaded = await UserRecordQuery.ByIdAsync(c, userId);
        if (loaded is null) return null;
        var json = RecordJson.From(Build(loaded));
        cache.Put(userId, loaded.Version, json);
        return json;
    }

    public UserDataStorage Build(UserRecordQuery.Loaded loaded)
    {
        UserRow u = loaded.User.User;
        TeamRow? team = loaded.User.Team;
        var results = loaded.Results;
        var progress = loaded.Progress;
        return new UserDataStorage
        {
            Id = u.Id,
            Firstname = u.Firstname,
            Lastname = u.Lastname,
            Nickname = u.Nickname,
            Password = "",
            AuthToken = "",
            Emailclear = u.Email,
            Postcode = u.Postcode,
            City = u.City,
            State = u.State,
            Country = u.Country,
            Facilitypostcode = u.Facilitypostcode,
            Facility = u.Facility,
            CrisisHelper = u.CrisisHelper != 0,
            Stars = u.Stars,
            Usergroup = u.Usergroup,
            KnowledgeLevel = u.KnowledgeLevel,
            Diamonds = u.Diamonds,
            SpendDiamonds = 0,
            Mode = u.Mode,
            Date = clock.Stamp(clock.NowMs),
            Created = clock.Stamp(u.CreatedMs),
            Edited = clock.Stamp(u.EditedMs),
            Quizdata = results.Select(r => new SectionResults
            {
                Section = r.Section, Subsection = r.Subsection, NumRight = r.NumRight, Fails = r.Fails,
                Expire = r.Expire, Updated = r.Updated,
            }).ToList(),
            Progress = progress.Select(p => new Progress { SectionId = p.SectionId, Value = p.Progress }).ToList(),
            Verified = u.Verified != 0,
            AllowPlace = u.AllowPlace != 0,
            SelectedCharacter = u.SelectedCharacter,
            MailFailing = u.MailFailing != 0,
            Team = team is null
                ? new TeamInfo { Id = 0, Name = "", Postcode = "", City = "", Code = "" }
                : new TeamInfo { Id = team.Id, Name = team.Name, Postcode = team.Postcode, City = team.City, Code = team.Code },
        };
    }
}
