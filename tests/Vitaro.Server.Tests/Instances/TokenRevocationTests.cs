using System.Diagnostics;
using System.Net;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Npgsql;
using Vitaro.Server.Accounts;
using Vitaro.Server.Hosting;
using Vitaro.Server.Security;
using Vitaro.Server.Storage;
using Vitaro.Server.Tests.Support;

namespace Vitaro.Server.Tests.Instances;

/// <summary>
/// Two instances on one database, each keeping valid tokens in memory: a revocation through one must
/// stop the token on the other within a bound (on PostgreSQL by notification, else by the cache lifetime).
/// </summary>
public class TokenRevocationTests
{
    public static TheoryData<string> Backends => TestServer.Backends();

    private static Task<HttpResponseMessage> FriendsAsync(ClientWire wire, int id, string token)
        => wire.GetQueryAsync("/social/Friends/?data={0}", $$"""{"id":"{{id}}","postcode":"50667"}""", token);

    private static long Now(TestServer s) => s.Time.GetUtcNow().ToUnixTimeMilliseconds();

    private static bool Cached(TokenCache cache, TestServer s, string token)
        => cache.TryGet(TokenCodec.Digest(token), Now(s), out _, out _);

    private static async Task UntilAsync(Func<bool> condition, TimeSpan within, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > within) Assert.Fail($"{what}: not within {within}");
            await Task.Delay(20);
        }
    }

    /// <summary>Asks until the instance refuses the token; the time that took.</summary>
    private static async Task<TimeSpan> RefusedAfterAsync(ClientWire wire, int id, string token, TimeSpan within)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            HttpStatusCode status = (await FriendsAsync(wire, id, token)).StatusCode;
            if (status == HttpStatusCode.Unauthorized) return watch.Elapsed;
            Assert.Equal(HttpStatusCode.OK, status);
            if (watch.Elapsed > within) Assert.Fail($"the token still worked after {watch.Elapsed}");
            await Task.Delay(20);
        }
    }

    private static async Task<(TestServer A, VitaroServerHost B, TokenCache CacheB)> StartPairAsync(string backend, TimeSpan cacheLifetime)
    {
        var a = await TestServer.StartAsync(backend, o => o.TokenCacheLifetime = cacheLifetime);
        var b = await a.StartPeerAsync(o => o.TokenCacheLifetime = cacheLifetime);
        var cache = b.Services.GetRequiredService<TokenCache>();
        // On PostgreSQL the cache is used only once the listener is connected.
        await UntilAsync(() => cache.Active, TimeSpan.FromSeconds(20), "the second instance's token cache");
        return (a, b, cache);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_password_change_on_one_instance_stops_the_token_on_the_other_within_the_bound(string backend)
    {
        bool pg = backend == TestServer.Postgres;
        // PostgreSQL must not need the lifetime: it is far longer than the bound asserted.
        TimeSpan lifetime = pg ? TimeSpan.FromMinutes(10) : TimeSpan.FromSeconds(2);
        var (a, b, cacheB) = await StartPairAsync(backend, lifetime);
        await using (a)
        await using (b)
        {
            var onB = new ClientWire(a.Http, b.BaseAddress);
            var (id, _) = await a.Client.CreateAsync("anna");
            var login = await a.Client.GetQueryAsync("/user/Accountdata/?data={0}", ClientWire.Login("anna", "geheim123"));
            Assert.Equal(HttpStatusCode.OK, login.StatusCode);
            string token = ClientWire.Token(login)!;

            Assert.Equal(HttpStatusCode.OK, (await FriendsAsync(onB, id, token)).StatusCode);
            Assert.True(Cached(cacheB, a, token), "the second instance answers the token from memory");

            var changed = await a.Client.SendAsync(HttpMethod.Put, "/user/ResetPassword", $$"""{"password":"{{ClientWire.PasswordHash("neu12345")}}"}""", token);
            Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
            Assert.Equal(HttpStatusCode.Unauthorized, (await FriendsAsync(a.Client, id, token)).StatusCode);
            TimeSpan bound = pg ? TimeSpan.FromSeconds(5) : lifetime + TimeSpan.FromSeconds(3);
            await RefusedAfterAsync(onB, id, token, bound);
            Assert.False(Cached(cacheB, a, token));

            // The new token works on both.
            string fresh = ClientWire.Token(changed)!;
            Assert.Equal(HttpStatusCode.OK, (await FriendsAsync(onB, id, fresh)).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await FriendsAsync(a.Client, id, fresh)).StatusCode);
        }
    }

    /// <summary>Deletes every token behind the servers' backs: on PostgreSQL with the notifying trigger off.</summary>
    private static Task DeleteTokensUnannouncedAsync(TestServer a)
        => a.Host.Services.GetRequiredService<Database>().WriteAsync(async (c, tx) =>
        {
            bool pg = c is NpgsqlConnection;
            if (pg) await c.ExecuteAsync("ALTER TABLE tokens DISABLE TRIGGER tokens_revoked", transaction: tx);
            int n = await c.ExecuteAsync("DELETE FROM tokens", transaction: tx);
            if (pg) await c.ExecuteAsync("ALTER TABLE tokens ENABLE TRIGGER tokens_revoked", transaction: tx);
            return n;
        });

    [Theory, MemberData(nameof(Backends))]
    public async Task A_revocation_nobody_announced_holds_once_the_cache_lifetime_has_passed(string backend)
    {
        TimeSpan lifetime = TimeSpan.FromSeconds(3);
        var (a, b, cacheB) = await StartPairAsync(backend, lifetime);
        await using (a)
        await using (b)
        {
            var onB = new ClientWire(a.Http, b.BaseAddress);
            var (id, token) = await a.Client.CreateAsync("anna");
            var watch = Stopwatch.StartNew();
            Assert.Equal(HttpStatusCode.OK, (await FriendsAsync(onB, id, token)).StatusCode);

            await DeleteTokensUnannouncedAsync(a);
            Assert.True(Cached(cacheB, a, token), "nothing told the second instance");
            await RefusedAfterAsync(onB, id, token, lifetime + TimeSpan.FromSeconds(5) - watch.Elapsed);
            Assert.True(watch.Elapsed >= lifetime - TimeSpan.FromMilliseconds(200), $"refused after {watch.Elapsed}: the test did not try the lifetime");
        }
    }

    [PostgresFact]
    public async Task After_the_listener_reconnects_nothing_read_before_is_answered_from_memory()
    {
        var (a, b, cacheB) = await StartPairAsync(TestServer.Postgres, TimeSpan.FromMinutes(10));
        await using (a)
        await using (b)
        {
            var onB = new ClientWire(a.Http, b.BaseAddress);
            var (id, token) = await a.Client.CreateAsync("anna");
            Assert.Equal(HttpStatusCode.OK, (await FriendsAsync(onB, id, token)).StatusCode);
            await DeleteTokensUnannouncedAsync(a);
            Assert.True(Cached(cacheB, a, token));

            var listener = b.Services.GetServices<IHostedService>().OfType<TokenRevocationListener>().Single();
            int connects = cacheB.Connects, pid = listener.BackendProcessId;
            Assert.NotEqual(0, pid);
            await using (var admin = new NpgsqlConnection(Environment.GetEnvironmentVariable("VITARO_TEST_PG")))
                Assert.True(await admin.ExecuteScalarAsync<bool>("SELECT pg_terminate_backend(@pid)", new { pid }));

            await UntilAsync(() => cacheB.Connects > connects, TimeSpan.FromSeconds(30), "the listener's reconnect");
            Assert.Equal(HttpStatusCode.Unauthorized, (await FriendsAsync(onB, id, token)).StatusCode);
            Assert.Contains(a.Log.Lines, l => l.Contains("token revocation listener lost its connection"));
        }
    }
}
