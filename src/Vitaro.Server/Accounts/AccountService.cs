using Dapper;
using Vitaro.Server.Hosting;
using Vitaro.Server.Mail;
using Vitaro.Server.Security;
using Vitaro.Server.Storage;
using Vitaro.Server.Wire;

namespace Vitaro.Server.Accounts;

/// <summary>Account life cycle: create, update, login, token check, password change, mail requests.</summary>
internal sealed class AccountService(
    Database db, UserRepository users, UserRecords records, TokenService tokens, TokenCache tokenCache, RecordVersionCache versions,
    PasswordHasher hasher, ServerClock clock)
{
    public Task<bool> NicknameTakenAsync(string? nickname, CancellationToken ct)
        => users.NicknameTakenAsync(nickname ?? "", ct);

    public Task<bool> EmailTakenAsync(string? email, CancellationToken ct)
        => users.EmailTakenAsync(email ?? "", ct);

    public async Task<(UserDataStorage Record, string Token)> CreateAsync(UserDataStorage p, CancellationToken ct)
    {
        if (p.Id is not (-1 or 0)) throw WireException.Forbidden();
        var row = new UserRow { Diamonds = 0 };
        // A new account starts with no diamonds, whatever the device claims.
        ProfileRules.Apply(p, row);
        // The slow hash runs before the write transaction so it never holds the database.
        row.PasswordHash = await hasher.HashAsync(ProfileRules.ClientPasswordHash(p.Password), ct);
        row.CreatedMs = row.EditedMs = clock.NowMs;
        try
        {
            return await db.WriteAsync(async (c, tx) =>
            {
                await EnsureFreeAsync(c, tx, row, exceptId: 0);
                row.Id = await UserRepository.InsertAsync(c, tx, row);
                string token = await tokens.IssueAsync(c, tx, row.Id);
                return ((await records.LoadAsync(c, row.Id))!, token);
            }, ct);
        }
        catch (Exception e) when (DbErrors.IsUniqueViolation(e)) { throw Taken(); }
    }

    /// <summary>Profile fields only; the password never changes here.</summary>
    public async Task<UserDataStorage> UpdateAsync(int userId, UserDataStorage p, CancellationToken ct)
    {
        if (p.Id != userId) throw WireException.Forbidden();
        try
        {
            UserDataStorage record = await db.WriteAsync(async (c, tx) =>
            {
                UserRow row = await users.FindByIdAsync(c, userId) ?? throw WireException.Unauthorized();
                string oldEmailKey = UserRepository.Key(row.Email), oldName = row.Nickname;
                ProfileRules.Apply(p, row);
                bool sameName = row.Nickname == oldName;
                bool newAddress = UserRepository.Key(row.Email) != oldEmailKey;
                if (newAddress) row.Verified = 0;
                row.EditedMs = clock.NowMs;
                await EnsureFreeAsync(c, tx, row, exceptId: userId, checkName: !sameName);
                await UserRepository.UpdateProfileAsync(c, tx, row, keepNameKey: sameName);
                // Links mailed to the old address must not act for the new one.
                if (newAddress)
                {
                    await MailRepository.RevokeAllLinksAsync(c, tx, userId);
                    await MailRepository.ClearAddressFailingAsync(c, tx, userId);
                }
                return (await records.LoadAsync(c, userId))!;
            }, ct);
            versions.Changed(userId);
            return record;
        }
        catch (Exception e) when (DbErrors.IsUniqueViolation(e)) { throw Taken(); }
    }

    /// <summary>Checks name and password; the caller counts failures. Null: wrong name or password (indistinguishable).</summary>
    public async Task<(RecordJson Record, string Token)?> LoginAsync(LoginPayload p, CancellationToken ct)
    {
        UserRow? user = string.IsNullOrWhiteSpace(p.Username) ? null : await users.FindByNicknameAsync(p.Username, ct);
        bool shapeOk = PasswordHasher.IsClientHash(p.Password);
        // An unknown name costs the same hash work as a wrong password.
        bool ok = await hasher.VerifyAsync(shapeOk ? p.Password! : "", user?.PasswordHash ?? hasher.DummyHash, ct) && user is not null && shapeOk;
        if (!ok) return null;
        string token = await db.WriteAsync((c, tx) => tokens.IssueAsync(c, tx, user!.Id), ct);
        // Read after the commit, so the record can come from (and go into) the cache.
        RecordJson record = await db.ReadAsync(async c =>
            await UserRecordQuery.VersionAsync(c, user!.Id) is long version ? await records.ReadJsonAsync(c, user.Id, version) : null, ct)
            ?? throw WireException.Unauthorized();
        return (record, token);
    }

    /// <summary>The full record of the token's user, or null for a token that is not valid.</summary>
    public Task<RecordJson?> TokenRecordAsync(HttpRequest request, CancellationToken ct) => tokens.RecordAsync(request, ct);

    /// <summary>The "date" member of a record sent now.</summary>
    public string Now => records.Now;

    /// <summary>Sets the new password, revokes every token of the user and hands out a fresh one.</summary>
    public async Task<string> ChangePasswordAsync(int userId, PasswordPayload p, CancellationToken ct)
    {
        string hash = await hasher.HashAsync(ProfileRules.ClientPasswordHash(p.Password), ct);
        string token = await db.WriteAsync(async (c, tx) =>
        {
            await UserRepository.SetPasswordAsync(c, tx, userId, hash, clock.NowMs);
            await TokenRepository.RevokeAllAsync(c, tx, userId, keepHash: null);
            await MailRepository.RevokeAllLinksAsync(c, tx, userId);
            return await tokens.IssueAsync(c, tx, userId);
        }, ct);
        // After the commit: a check that read the old tokens before it must not be kept.
        tokenCache.Revoked(userId);
        versions.Changed(userId);
        return token;
    }

    /// <summary>Records a password-reset mail for the named user; false when there is no such user.</summary>
    public async Task<bool> RequestPasswordMailAsync(string? nickname, CancellationToken ct)
    {
        UserRow? user = string.IsNullOrWhiteSpace(nickname) ? null : await users.FindByNicknameAsync(nickname, ct);
        if (user is null) return false;
        await RecordMailAsync(user, "password_reset", ct);
        return true;
    }

    /// <summary>Records a verification mail unless the address is verified already.</summary>
    public async Task RequestVerificationMailAsync(int userId, CancellationToken ct)
    {
        UserRow user = await db.ReadAsync(c => users.FindByIdAsync(c, userId), ct) ?? throw WireException.Unauthorized();
        if (user.Verified == 0) await RecordMailAsync(user, "verification", ct);
    }

    private Task RecordMailAsync(UserRow user, string kind, CancellationToken ct)
        => db.WriteAsync((c, tx) => c.ExecuteAsync(
            "INSERT INTO mail_requests (user_id, kind, address, requested_ms) VALUES (@Id, @kind, @Email, @now)",
            new { user.Id, kind, user.Email, now = clock.NowMs }, tx), ct);

    private static async Task EnsureFreeAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx, UserRow row, int exceptId, bool checkName = true)
    {
        if ((checkName && await UserRepository.TakenByOtherAsync(c, tx, "nickname_key", UserRepository.NameKey(row.Nickname), exceptId))
            || await UserRepository.TakenByOtherAsync(c, tx, "email_key", UserRepository.Key(row.Email), exceptId))
            throw Taken();
    }

    private static WireException Taken() => new(StatusCodes.Status409Conflict, ServerErrorCode.UserAlreadyExists, "nickname or address taken");
}
