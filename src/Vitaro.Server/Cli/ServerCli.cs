using Vitaro.Server.Hosting;

namespace Vitaro.Server.Cli;

/// <summary>
/// Verb dispatch of the server executable. Without a verb (or with "serve") the server runs;
/// options ("--Key value", "--Key=value") follow the verb's own arguments and override
/// appsettings.json and VITARO_* environment variables.
/// </summary>
public static class ServerCli
{
    private static readonly List<ServerCommand> Commands =
    [
        new(["serve"], "serve [--Urls URL] [--BasePath P] [--DataDirectory D] [--ConnectionString C] [--ContentDirectory D]",
            (_, config) => StandaloneServer.RunAsync(config)),
        new(["import"], "import DIR   import a content folder into the configured database",
            (rest, config) => ImportCommand.RunAsync(rest, config, Console.Out)),
        new(["content", "check"], "content check DIR [--MaxSourceAge YEARS]   validate a content folder (exit 1 with a line per problem)",
            (rest, config) => Task.FromResult(rest.Length == 1
                ? ContentCheck(rest[0], config)
                : Usage("content check DIR [--MaxSourceAge YEARS]"))),
        new(["team", "add"], TeamCommand.Usage, (rest, config) => TeamCommand.AddAsync(rest, config, Console.Out)),
    ];

    /// <summary>Runs the content checker; --MaxSourceAge sets how old a source may be before it is flagged.</summary>
    private static int ContentCheck(string dir, Microsoft.Extensions.Configuration.IConfiguration config)
    {
        var options = new Content.CheckOptions();
        var age = config["MaxSourceAge"];
        if (age != null)
        {
            if (!int.TryParse(age, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var years))
                return Usage("content check DIR [--MaxSourceAge YEARS]   (YEARS is a whole number ≥ 0)");
            options = options with { MaxSourceAge = years };
        }
        return Content.ContentChecker.Run(dir, Console.Out, options);
    }

    private static int Usage(string usage)
    {
        Console.Error.WriteLine("usage: Vitaro.Server " + usage);
        return 2;
    }

    public static async Task<int> RunAsync(string[] args)
    {
        (ServerCommand? command, string[] rest) = Select(args);
        if (command is null)
        {
            await Console.Error.WriteLineAsync("usage: Vitaro.Server <verb> [arguments] [--Key value ...]");
            foreach (ServerCommand c in Commands) await Console.Error.WriteLineAsync("  " + c.Usage);
            return 2;
        }
        string[] positional = rest.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        string[] switches = rest[positional.Length..];
        try
        {
            return await command.Run(positional, StandaloneServer.Configuration(switches));
        }
        catch (Storage.DatabaseRefusedException e)
        {
            // One line for the operator, no stack trace.
            await Console.Error.WriteLineAsync("Vitaro.Server: " + e.Message);
            return 3;
        }
        catch (SettingsException e)
        {
            await Console.Error.WriteLineAsync("Vitaro.Server: settings: " + e.Message);
            return 2;
        }
    }

    /// <summary>The longest verb whose words open the argument list; no verb at all means "serve".</summary>
    private static (ServerCommand?, string[]) Select(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
            return (Commands.First(c => c.Words is ["serve"]), args);
        ServerCommand? best = Commands
            .Where(c => c.Words.Length <= args.Length && c.Words.Select((w, i) => w == args[i]).All(x => x))
            .MaxBy(c => c.Words.Length);
        return best is null ? (null, args) : (best, args[best.Words.Length..]);
    }
}
