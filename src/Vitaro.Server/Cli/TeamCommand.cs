using Vitaro.Server.Hosting;
using Vitaro.Server.Storage;
using Vitaro.Server.Teams;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Cli;

/// <summary>"team add NAME POSTCODE CITY [EMAIL]": creates a team with a fresh join code and prints it.</summary>
internal static class TeamCommand
{
    public const string Usage = "team add NAME POSTCODE CITY [EMAIL]   create a team; prints its id and join code (EMAIL receives certificate copies)";

    public static async Task<int> AddAsync(string[] args, IConfiguration config, TextWriter output)
    {
        if (args.Length is not (3 or 4))
        {
            await output.WriteLineAsync("usage: " + Usage);
            return 2;
        }
        VitaroServerOptions options = StandaloneServer.Options(config);
        await using Database db = Database.Open(options.ConnectionString, options.ResolvedDataDirectory);
        await Schema.MigrateAsync(db);
        // Adding a team changes nobody's record; the command runs without a listener, so the cache is off.
        var teams = new TeamService(db, new ServerClock(TimeProvider.System), new Mail.MailQueue(), new Accounts.RecordVersionCache(options, db),
            Microsoft.Extensions.Logging.Abstractions.NullLogger<TeamService>.Instance);
        try
        {
            var team = await teams.AddAsync(args[0], args[1], args[2], args.Length == 4 ? args[3] : "", CancellationToken.None);
            await output.WriteLineAsync($"team {team.Id} \"{team.Name}\" ({team.Postcode} {team.City}) join code {team.Code}");
            return 0;
        }
        catch (WireException e)
        {
            await output.WriteLineAsync("team add failed: " + e.Message);
            return 1;
        }
    }
}
