using Vitaro.Server.Hosting;
using Vitaro.Server.Security;
using Vitaro.Server.Storage;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Accounts;

/// <summary>Issues tokens and resolves the "Authentification" header to the acting user.</summary>
internal sealed class TokenService(
    Database db, TokenRepository tokens, TokenCache cache, RecordVersionCache versions, UserRecords records, ServerClock clock, VitaroServerOptions options)
{
    /// <summary>The sliding expiry is written at most this often per token, not on every request.</summary>
    private long RefreshStepMs => (long)Math.Min(TimeSpan.FromHours(1).TotalMilliseconds, options.TokenLifetime.TotalMilliseconds / 10);

    private long LifetimeMs => (long)options.TokenLifetime.TotalMilliseconds;

    public async Task<string> IssueAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, int userId)
    {
        string token = TokenCodec.NewToken();
        long now = clock.NowMs;
        await TokenRepository.DeleteExpiredAsync(c, tx, userId, now);
        await TokenRepository.InsertAsync(c, tx, TokenCodec.Digest(token), userId, now, now + LifetimeMs);
        return token;
    }

    /// <summary>
    /// The token's user id, or null for a missing, malformed, unknown or expired token. A token the
    /// database confirmed lately is taken from <see cref="TokenCache"/>.
    /// </summary>
    public async Task<(int UserId, string Digest)?> ResolveAsync(HttpRequest request, CancellationToken ct)
    {
        string? token = request.Headers[WireResults.TokenHeader];
        if (!TokenCodec.LooksValid(token)) return null;
        string digest = TokenCodec.Digest(token!);
        long now = clock.NowMs;
        if (cache.TryGet(digest, now, out int userId, out long expiresMs))
        {
            await SlideAsync(digest, expiresMs, ct);
            return (userId, digest);
        }
        TokenCache.Ticket ticket = cache.Take();
        var row = await db.ReadAsync(c => tokens.FindAsync(c, digest), ct);
        if (row is null || row.ExpiresMs <= now) return null;
        cache.Put(digest, row.UserId, await SlideAsync(digest, row.ExpiresMs, ct), ticket);
        return (row.UserId, digest);
    }

    /// <summary>Moves the expiry of a used token on, at most once per refresh step; the expiry it has now.</summary>
    public async Task<long> SlideAsync(string digest, long expiresMs, CancellationToken ct)
    {
        long now = clock.NowMs;
        if (now + LifetimeMs - expiresMs < RefreshStepMs) return expiresMs;
        await tokens.ExtendAsync(digest, now + LifetimeMs, ct);
        cache.Slid(digest, now + LifetimeMs);
        return now + LifetimeMs;
    }

    /// <summary>
    /// The full record of the token's user, or null for a token that is not valid. A token and record
    /// version this instance confirmed lately (and nothing has revoked or changed since, see
    /// <see cref="RecordVersionCache"/>) are answered from memory; otherwise one query gives both, and
    /// only a changed record is read and serialized again.
    /// </summary>
    public async Task<RecordJson?> RecordAsync(HttpRequest request, CancellationToken ct)
    {
        string? token = request.Headers[WireResults.TokenHeader];
        if (!TokenCodec.LooksValid(token)) return null;
        string digest = TokenCodec.Digest(token!);
        long now = clock.NowMs;
        if (cache.TryGet(digest, now, out int userId, out long expiresMs) && versions.TryGet(userId, out long version)
            && records.Cached(userId, version) is { } known)
        {
            await SlideAsync(digest, expiresMs, ct);
            return known;
        }
        TokenCache.Ticket ticket = cache.Take();
        RecordVersionCache.Ticket versionTicket = versions.Take();
        UserRecordQuery.TokenCheck? check = await UserRecordQuery.CheckTokenAsync(db, digest, now, ct);
        if (check is null) return null;
        // A changed record is read on its own connection: that read starts after the version was read, so it is at least as new.
        RecordJson? json = records.Cached(check.UserId, check.RecordVersion)
                           ?? await db.ReadAsync(c => records.ReadJsonAsync(c, check.UserId, check.RecordVersion), ct);
        if (json is null) return null;
        versions.Put(check.UserId, check.RecordVersion, versionTicket);
        cache.Put(digest, check.UserId, await SlideAsync(digest, check.ExpiresMs, ct), ticket);
        return json;
    }

    /// <summary>The acting user, or 401 when the request carries no valid token.</summary>
    public async Task<(int UserId, string Digest)> RequireAsync(HttpRequest request, CancellationToken ct)
        => await ResolveAsync(request, ct) ?? throw WireException.Unauthorized();
}
