using Vitaro.Server.Hosting;

namespace Vitaro.Server.Cli;

/// <summary>The server as its own process: configuration from appsettings.json, VITARO_* variables and the command line.</summary>
internal static class StandaloneServer
{
    public static IConfiguration Configuration(string[] switches)
    {
        try
        {
            return new ConfigurationBuilder()
                .SetBasePath(AppContext.BaseDirectory)
                .AddJsonFile("appsettings.json", optional: true)
                .AddEnvironmentVariables("VITARO_")
                .AddCommandLine(switches)
                .Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or System.Text.Json.JsonException)
        {
            throw new SettingsException("appsettings.json cannot be read: " + OneLine(e.InnerException?.Message ?? e.Message));
        }
    }

    /// <summary>The options of a settings file's JSON alone (read as the start reads it).</summary>
    public static VitaroServerOptions LoadOptions(Stream json)
    {
        IConfiguration config;
        try { config = new ConfigurationBuilder().AddJsonStream(json).Build(); }
        catch (Exception e) when (e is FormatException or InvalidDataException or System.Text.Json.JsonException)
        {
            throw new SettingsException("the settings are not valid JSON: " + OneLine(e.InnerException?.Message ?? e.Message));
        }
        return Options(config);
    }

    /// <summary>Bound and checked; a value of the wrong kind or range is one clear <see cref="SettingsException"/>.</summary>
    public static VitaroServerOptions Options(IConfiguration config)
    {
        var options = new VitaroServerOptions();
        try { config.Bind(options); }
        catch (InvalidOperationException e)
        {
            throw new SettingsException(OneLine(e.InnerException is null ? e.Message : e.Message + " " + e.InnerException.Message));
        }
        options.Validate();
        return options;
    }

    private static string OneLine(string text)
    {
        string line = text.ReplaceLineEndings(" ");
        return line.Length > 300 ? line[..300] + "…" : line;
    }

    public static async Task<int> RunAsync(IConfiguration config)
    {
        VitaroServerOptions options = Options(config);
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddConfiguration(config);
        ServerApp.ConfigureServices(builder, options);
        WebApplication app = builder.Build();
        await ServerApp.PrepareAsync(app, CancellationToken.None);
        ServerApp.MapEndpoints(app, options);
        await app.RunAsync();
        return 0;
    }
}
