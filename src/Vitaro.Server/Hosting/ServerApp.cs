using Dapper;
using Vitaro.Server.Accounts;
using Vitaro.Server.Catalog;
using Vitaro.Server.Results;
using Vitaro.Server.Security;
using Vitaro.Server.Storage;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Hosting;

/// <summary>Builds the one server pipeline used both standalone and embedded.</summary>
internal static class ServerApp
{
    public static void ConfigureServices(WebApplicationBuilder builder, VitaroServerOptions options)
    {
        // Request lines carry payloads (login included) in the query: never log them.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Routing", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Http.Result", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.BadRequests", LogLevel.Warning);

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            k.Limits.MaxRequestLineSize = 16 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
        });

        options.Validate();
        var services = builder.Services;
        Directory.CreateDirectory(options.ResolvedDataDirectory);
        services.AddSingleton(options);
        services.AddSingleton(options.Time);
        services.AddSingleton<ServerClock>();
        services.AddSingleton(_ => Database.Open(options.ConnectionString, options.ResolvedDataDirectory, options.AllowNewDatabaseInEmptyFile));
        services.AddSingleton<StorageHealth>();
        services.AddSingleton<UserRepository>();
        services.AddSingleton<TokenRepository>();
        services.AddSingleton<ContentRepository>();
        services.AddSingleton<ContentCatalog>();
        services.AddSingleton(_ => new HashPool(options.HashConcurrency > 0 ? options.HashConcurrency : HashPool.DefaultConcurrency,
            options.HashQueueLimit, options.HashQueueTime));
        services.AddSingleton(sp => new PasswordHasher(options.Pbkdf2Iterations, sp.GetRequiredService<HashPool>()));
        // Shared through the database on PostgreSQL, where several instances may serve one database.
        services.AddSingleton<IAbuseCounters>(sp => sp.GetRequiredService<Database>().Engine == DbEngine.Postgres
            ? ActivatorUtilities.CreateInstance<PostgresAbuseCounters>(sp)
            : new MemoryAbuseCounters(options.Time));
        services.AddSingleton<AnonymousWriteLimits>();
        services.AddSingleton<TokenCache>();
        services.AddSingleton<RecordVersionCache>();
        services.AddSingleton<RecordChangeNotices>();
        services.AddHostedService(sp => sp.GetRequiredService<RecordChangeNotices>());
        services.AddSingleton<TokenService>();
        services.AddHostedService<TokenRevocationListener>();
        services.AddSingleton<RecordCache>();
        services.AddSingleton<UserRecords>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<ResultService>();
        services.AddSingleton<LoginThrottle>();
        services.AddHostedService<ContentRefreshService>();
        SocialFeatures.AddServices(services);
    }

    /// <summary>Creates or migrates the schema, imports the content folder and loads the content snapshot.</summary>
    public static async Task PrepareAsync(WebApplication app, CancellationToken ct)
    {
        var options = app.Services.GetRequiredService<VitaroServerOptions>();
        var db = app.Services.GetRequiredService<Database>();
        var catalog = app.Services.GetRequiredService<ContentCatalog>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Vitaro.Server");
        if (BenchAccounts.On(options))
            log.LogWarning("bench mode: sign-ups and name/address checks of accounts starting with {Prefix} are not limited", options.BenchAccountPrefix);
        try { await Schema.MigrateAsync(db, ct); }
        catch (Exception e) when (StorageFailures.IsStorageFailure(e))
        {
            throw new DatabaseRefusedException("database cannot be prepared: " + e.Message.ReplaceLineEndings(" "), e);
        }
        string dir = options.ResolvedContentDirectory;
        if (options.ImportContentOnStart && Directory.Exists(dir))
        {
            try { await catalog.ImportAtStartAsync(dir, ct); }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                // A broken content folder must not take the server down: keep serving the last good import.
                log.LogError("content import from {Dir} failed, serving the stored content: {Reason}", dir, e.Message);
            }
        }
        else if (options.ImportContentOnStart)
        {
            log.LogWarning("content folder {Dir} not found, serving the stored content", dir);
        }
        await catalog.RefreshAsync(force: true, ct);
        await SocialFeatures.PrepareAsync(app, ct);
    }

    public static void MapEndpoints(WebApplication app, VitaroServerOptions options)
    {
        app.Use(async (context, next) =>
        {
            try { await next(context); }
            catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested
                                      && StorageFailures.IsStorageFailure(e))
            {
                // The storage, not the request, failed: the client may try again later.
                app.Services.GetRequiredService<StorageHealth>().Failed();
                app.Logger.LogError("request {Method} {Path}: storage failure: {Reason}", context.Request.Method, context.Request.Path, e.Message);
                context.Response.Headers.RetryAfter = StorageFailures.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                await WireResults.WriteJsonAsync(context, new GenericResponse { Method = "", Error = ServerErrorCode.UnknownAction },
                    StatusCodes.Status503ServiceUnavailable);
            }
            catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
            {
                // Path only: the query may hold a payload with a password hash.
                app.Logger.LogError(e, "request {Method} {Path} failed", context.Request.Method, context.Request.Path);
                await WireResults.WriteJsonAsync(context, new GenericResponse { Method = "", Error = ServerErrorCode.UnknownAction },
                    StatusCodes.Status500InternalServerError);
            }
        });

        HealthEndpoints.Map(app);

        RouteGroupBuilder api = app.MapGroup(options.RoutePrefix + "/rest_interface.php");
        AccountEndpoints.Map(api);
        ResultEndpoints.Map(api);
        ContentEndpoints.Map(api);
        SocialFeatures.Map(app, api, options);
    }
}
