using System.Data.Common;
using Dapper;

namespace Vitaro.Server.Mail;

/// <summary>The mail queue (mail_requests) and the single-use links mailed out (kept only as digests).</summary>
internal static class MailRepository
{
    public const string Verification = "verification";
    public const string PasswordReset = "password_reset";
    public const string Certificate = "certificate";
    public const string CertificateCopy = "certificate_copy";
    public const string TeamJoinPaused = "team_join_paused";

    public sealed class Pending
    {
        public int Id { get; set; }
        public int UserId { get; set; }
        public string Kind { get; set; } = "";
        public string Address { get; set; } = "";
        public int? RefId { get; set; }
        public int Attempts { get; set; }
    }

    public sealed class LinkRow
    {
        public string TokenHash { get; set; } = "";
        public int UserId { get; set; }
        public string Kind { get; set; } = "";
        public string Address { get; set; } = "";
        public long ExpiresMs { get; set; }
        public long? UsedMs { get; set; }
    }

    public static Task EnqueueAsync(DbConnection c, DbTransaction tx, int userId, string kind, string address, int? refId, long nowMs)
        => c.ExecuteAsync("""
            INSERT INTO mail_requests (user_id, kind, address, requested_ms, ref_id, attempts, next_ms)
            VALUES (@userId, @kind, @address, @nowMs, @refId, 0, 0)
            """, new { userId, kind, address, nowMs, refId }, tx);

    /// <summary>
    /// Takes the next due mail for one attempt: its attempts go up and it is not due again before
    /// <paramref name="leaseUntilMs"/>, longer than an attempt may take. Null when nothing is due.
    /// Workers of several instances never take the same mail: on PostgreSQL a row another worker is
    /// taking is locked and skipped; SQLite has one writer.
    /// </summary>
    public static async Task<Pending?> ClaimNextAsync(DbConnection c, DbTransaction tx, long nowMs, int maxAttempts, long leaseUntilMs)
    {
        string skipTaken = c is Npgsql.NpgsqlConnection ? " FOR UPDATE SKIP LOCKED" : "";
        Pending? m = await c.QuerySingleOrDefaultAsync<Pending>($"""
            SELECT id, user_id, kind, address, ref_id, attempts FROM mail_requests
            WHERE sent_ms IS NULL AND attempts < @maxAttempts AND next_ms <= @nowMs
            ORDER BY id LIMIT 1{skipTaken}
            """, new { nowMs, maxAttempts }, tx);
        if (m is not null)
            await c.ExecuteAsync("UPDATE mail_requests SET attempts = attempts + 1, next_ms = @leaseUntilMs WHERE id = @Id",
                new { m.Id, leaseUntilMs }, tx);
        return m;
    }

    /// <summary>A failed attempt: the mail is due again at <paramref name="retryAtMs"/>.</summary>
    public static Task RetryAtAsync(DbConnection c, DbTransaction tx, int id, long retryAtMs)
        => c.ExecuteAsync("UPDATE mail_requests SET next_ms = @retryAtMs WHERE id = @id AND sent_ms IS NULL", new { id, retryAtMs }, tx);

    public static Task MarkSentAsync(DbConnection c, DbTransaction tx, int id, long nowMs)
        => c.ExecuteAsync("UPDATE mail_requests SET sent_ms = @nowMs WHERE id = @id", new { id, nowMs }, tx);

    public static Task InsertLinkAsync(DbConnection c, DbTransaction tx, string tokenHash, int userId, string kind, string address, long nowMs, long expiresMs)
        => c.ExecuteAsync("""
            INSERT INTO mail_links (token_hash, user_id, kind, address, created_ms, expires_ms, used_ms)
            VALUES (@tokenHash, @userId, @kind, @address, @nowMs, @expiresMs, NULL)
            """, new { tokenHash, userId, kind, address, nowMs, expiresMs }, tx);

    /// <summary>A new link of a kind replaces the user's unused ones of that kind.</summary>
    public static Task RevokeLinksAsync(DbConnection c, DbTransaction tx, int userId, string kind)
        => c.ExecuteAsync("DELETE FROM mail_links WHERE user_id = @userId AND kind = @kind AND used_ms IS NULL", new { userId, kind }, tx);

    /// <summary>Kinds of mail that go to the user's own address (so their fate tells whether that address works).</summary>
    public static bool ToOwnAddress(string kind) => kind is Verification or PasswordReset or Certificate;

    /// <summary>Marks (or clears) the user's address as failing, if it is still the address the mail went to.</summary>
    public static Task SetAddressFailingAsync(DbConnection c, DbTransaction tx, int userId, string address, bool failing)
        => c.ExecuteAsync("""
            UPDATE users SET mail_failing = @v, record_version = record_version + 1
            WHERE id = @userId AND email_key = @key AND mail_failing <> @v
            """, new { userId, key = address.Trim().ToLowerInvariant(), v = failing ? 1 : 0 }, tx);

    /// <summary>A new address has not failed yet.</summary>
    public static Task ClearAddressFailingAsync(DbConnection c, DbTransaction tx, int userId)
        => c.ExecuteAsync("UPDATE users SET mail_failing = 0 WHERE id = @userId", new { userId }, tx);

    /// <summary>Every unused link of the user dies (address or password changed).</summary>
    public static Task RevokeAllLinksAsync(DbConnection c, DbTransaction tx, int userId)
        => c.ExecuteAsync("DELETE FROM mail_links WHERE user_id = @userId AND used_ms IS NULL", new { userId }, tx);

    public static Task<LinkRow?> FindLinkAsync(DbConnection c, DbTransaction tx, string tokenHash)
        => c.QuerySingleOrDefaultAsync<LinkRow>(
            "SELECT token_hash, user_id, kind, address, expires_ms, used_ms FROM mail_links WHERE token_hash = @tokenHash", new { tokenHash }, tx);

    /// <summary>Marks the link used; false when it was used already (a second click, or a race).</summary>
    public static async Task<bool> UseLinkAsync(DbConnection c, DbTransaction tx, string tokenHash, long nowMs)
        => await c.ExecuteAsync("UPDATE mail_links SET used_ms = @nowMs WHERE token_hash = @tokenHash AND used_ms IS NULL",
            new { tokenHash, nowMs }, tx) == 1;

    public static Task SetVerifiedAsync(DbConnection c, DbTransaction tx, int userId, long nowMs)
        => c.ExecuteAsync("UPDATE users SET verified = 1, edited_ms = @nowMs, record_version = record_version + 1 WHERE id = @userId", new { userId, nowMs }, tx);
}
