using System.Security.Cryptography;
using System.Text;
using Vitaro.Server.Accounts;
using Vitaro.Server.Hosting;
using Vitaro.Server.Security;
using Vitaro.Server.Storage;

namespace Vitaro.Server.Mail;

/// <summary>
/// Single-use links for address verification and password reset. The token is the credential:
/// 256 random bits, mailed once, stored only as its SHA-256 digest, with an expiry.
/// </summary>
internal sealed class MailLinks(
    Database db, ServerClock clock, VitaroServerOptions options, PasswordHasher hasher, TokenCache tokenCache, RecordVersionCache versions)
{
    public const string VerifyKind = "verify";
    public const string ResetKind = "reset";

    public enum Outcome { Done, Invalid }

    /// <summary>A fresh token for the user; an older unused link of the same kind stops working.</summary>
    public Task<string> IssueAsync(int userId, string kind, string address, CancellationToken ct)
    {
        string token = TokenCodec.NewToken();
        TimeSpan life = kind == ResetKind ? options.ResetLinkLifetime : options.VerificationLinkLifetime;
        long now = clock.NowMs;
        return db.WriteAsync(async (c, tx) =>
        {
            await MailRepository.RevokeLinksAsync(c, tx, userId, kind);
            await MailRepository.InsertLinkAsync(c, tx, TokenCodec.Digest(token), userId, kind, address, now, now + (long)life.TotalMilliseconds);
            return token;
        }, ct);
    }

    /// <summary>Marks the address verified when the link is valid, unused, unexpired and the address is still the user's.</summary>
    public async Task<Outcome> VerifyAsync(string? token, CancellationToken ct)
    {
        int verified = 0;
        Outcome outcome = await UseAsync(token, VerifyKind, async (c, tx, link) =>
        {
            if (!await StillAddressedAsync(c, tx, link)) return false;
            await MailRepository.SetVerifiedAsync(c, tx, link.UserId, clock.NowMs);
            verified = link.UserId;
            return true;
        }, ct);
        if (outcome == Outcome.Done) versions.Changed(verified);
        return outcome;
    }

    /// <summary>Stores the new password hash (as the app makes it) and signs the user out everywhere.</summary>
    public async Task<Outcome> ResetAsync(string? token, string clientHash, CancellationToken ct)
    {
        if (!PasswordHasher.IsClientHash(clientHash)) return Outcome.Invalid;
        string stored = await hasher.HashAsync(clientHash, ct);
        int revoked = 0;
        Outcome outcome = await UseAsync(token, ResetKind, async (c, tx, link) =>
        {
            if (!await StillAddressedAsync(c, tx, link)) return false;
            await MailRepository.RevokeAllLinksAsync(c, tx, link.UserId);
            await UserRepository.SetPasswordAsync(c, tx, link.UserId, stored, clock.NowMs);
            await TokenRepository.RevokeAllAsync(c, tx, link.UserId, keepHash: null);
            revoked = link.UserId;
            return true;
        }, ct);
        if (outcome == Outcome.Done)
        {
            tokenCache.Revoked(revoked);
            versions.Changed(revoked);
        }
        return outcome;
    }

    /// <summary>A link acts only while the address it was mailed to is still the user's.</summary>
    private static async Task<bool> StillAddressedAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, MailRepository.LinkRow link)
    {
        string? current = await Dapper.SqlMapper.ExecuteScalarAsync<string?>(c, "SELECT email FROM users WHERE id = @UserId", new { link.UserId }, tx);
        return current is not null && UserRepository.Key(current) == UserRepository.Key(link.Address);
    }

    private async Task<Outcome> UseAsync(string? token, string kind,
        Func<System.Data.Common.DbConnection, System.Data.Common.DbTransaction, MailRepository.LinkRow, Task<bool>> apply, CancellationToken ct)
    {
        if (!TokenCodec.LooksValid(token)) return Outcome.Invalid;
        string digest = TokenCodec.Digest(token!);
        try
        {
            return await db.WriteAsync(async (c, tx) =>
            {
                var link = await MailRepository.FindLinkAsync(c, tx, digest);
                bool ok = link is not null
                          && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(link.TokenHash), Encoding.ASCII.GetBytes(digest))
                          && link.Kind == kind && link.UsedMs is null && link.ExpiresMs > clock.NowMs;
                // The conditional update makes the link single-use also against a concurrent second click.
                if (!ok || !await MailRepository.UseLinkAsync(c, tx, digest, clock.NowMs)) return Outcome.Invalid;
                if (!await apply(c, tx, link!)) throw new LinkRejected();
                return Outcome.Done;
            }, ct);
        }
        catch (LinkRejected)
        {
            // Thrown inside the transaction so that marking the link used is rolled back too.
            return Outcome.Invalid;
        }
    }

    private sealed class LinkRejected : Exception;
}
