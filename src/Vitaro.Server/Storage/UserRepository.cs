using System.Data.Common;
using Dapper;

namespace Vitaro.Server.Storage;

/// <summary>Accounts: lookups by id and by name/address key, creation and profile changes.</summary>
internal sealed class UserRepository(Database db)
{
    private const string Columns = """
        id, nickname, email, firstname, lastname, postcode, city, state, country, facilitypostcode, facility,
        crisis_helper, stars, usergroup, knowledge_level, diamonds, mode, verified, allow_place,
        selected_character, team_id, password_hash, created_ms, edited_ms
        """;

    /// <summary>Addresses are unique regardless of letter case.</summary>
    public static string Key(string text) => text.Trim().ToLowerInvariant();

    /// <summary>
    /// A place of work as compared: postcode and name without case, stored and indexed so the place
    /// list finds its members directly; empty when either part is.
    /// </summary>
    public static string PlaceKey(string facilitypostcode, string facility)
        => facilitypostcode.Length == 0 || facility.Length == 0 ? "" : facilitypostcode.ToLowerInvariant() + "\n" + facility.ToLowerInvariant();

    /// <summary>Nicknames are unique by their look-alike skeleton.</summary>
    public static string NameKey(string nickname) => Accounts.Nicknames.Key(nickname);

    public Task<UserRow?> FindByIdAsync(DbConnection c, int id)
        => c.QuerySingleOrDefaultAsync<UserRow>($"SELECT {Columns} FROM users WHERE id = @id", new { id });

    /// <summary>
    /// By skeleton; a name that shared its skeleton with an older account before skeletons were used
    /// kept its lower-case key, so that one is looked up too, and the exact spelling wins.
    /// </summary>
    public Task<UserRow?> FindByNicknameAsync(string nickname, CancellationToken ct)
        => db.ReadAsync(async c =>
        {
            string lower = Key(nickname);
            var rows = (await c.QueryAsync<UserRow>(
                $"SELECT {Columns} FROM users WHERE nickname_key = @key OR nickname_key = @lower",
                new { key = NameKey(nickname), lower })).ToList();
            return rows.FirstOrDefault(r => Key(r.Nickname) == lower) ?? rows.FirstOrDefault();
        }, ct);

    public Task<bool> NicknameTakenAsync(string nickname, CancellationToken ct)
        => db.ReadAsync(async c => await c.ExecuteScalarAsync<int>(
            "SELECT COUNT(*) FROM users WHERE nickname_key = @key", new { key = NameKey(nickname) }) > 0, ct);

    public Task<bool> EmailTakenAsync(string email, CancellationToken ct)
        => db.ReadAsync(async c => await c.ExecuteScalarAsync<int>(
            "SELECT COUNT(*) FROM users WHERE email_key = @key", new { key = Key(email) }) > 0, ct);

    public static async Task<bool> TakenByOtherAsync(DbConnection c, DbTransaction tx, string column, string key, int exceptId)
        => await c.ExecuteScalarAsync<int>(
            $"SELECT COUNT(*) FROM users WHERE {column} = @key AND id <> @exceptId", new { key, exceptId }, tx) > 0;

    public static Task<int> InsertAsync(DbConnection c, DbTransaction tx, UserRow u)
        => c.ExecuteScalarAsync<int>("""
            INSERT INTO users (nickname, nickname_key, email, email_key, firstname, lastname, postcode, city, state,
                country, facilitypostcode, facility, crisis_helper, stars, usergroup, knowledge_level, diamonds, mode,
                verified, allow_place, selected_character, team_id, password_hash, created_ms, edited_ms, place_key)
            VALUES (@Nickname, @NicknameKey, @Email, @EmailKey, @Firstname, @Lastname, @Postcode, @City, @State,
                @Country, @Facilitypostcode, @Facility, @CrisisHelper, 0, @Usergroup, @KnowledgeLevel, @Diamonds, @Mode,
                0, 0, @SelectedCharacter, NULL, @PasswordHash, @CreatedMs, @EditedMs, @PlaceKey)
            RETURNING id
            """, new
        {
            u.Nickname, NicknameKey = NameKey(u.Nickname), u.Email, EmailKey = Key(u.Email), u.Firstname, u.Lastname,
            u.Postcode, u.City, u.State, u.Country, u.Facilitypostcode, u.Facility, u.CrisisHelper, u.Usergroup,
            u.KnowledgeLevel, u.Diamonds, u.Mode, u.SelectedCharacter, u.PasswordHash, u.CreatedMs, u.EditedMs,
            PlaceKey = PlaceKey(u.Facilitypostcode, u.Facility),
        }, tx);

    /// <summary>Profile fields only; <paramref name="keepNameKey"/>: the name is the same (its key may be an older form).</summary>
    public static Task UpdateProfileAsync(DbConnection c, DbTransaction tx, UserRow u, bool keepNameKey)
        => c.ExecuteAsync("""
            UPDATE users SET nickname = @Nickname, nickname_key = CASE WHEN @keepNameKey THEN nickname_key ELSE @NicknameKey END, email = @Email, email_key = @EmailKey,
                firstname = @Firstname, lastname = @Lastname, postcode = @Postcode, city = @City, state = @State,
                country = @Country, facilitypostcode = @Facilitypostcode, facility = @Facility, place_key = @PlaceKey,
                crisis_helper = @CrisisHelper, usergroup = @Usergroup, knowledge_level = @KnowledgeLevel,
                diamonds = @Diamonds, mode = @Mode, verified = @Verified, selected_character = @SelectedCharacter,
                edited_ms = @EditedMs, record_version = record_version + 1
            WHERE id = @Id
            """, new
        {
            u.Id, u.Nickname, keepNameKey, NicknameKey = NameKey(u.Nickname), u.Email, EmailKey = Key(u.Email), u.Firstname, u.Lastname,
            u.Postcode, u.City, u.State, u.Country, u.Facilitypostcode, u.Facility, u.CrisisHelper, u.Usergroup,
            u.KnowledgeLevel, u.Diamonds, u.Mode, u.Verified, u.SelectedCharacter, u.EditedMs,
            PlaceKey = PlaceKey(u.Facilitypostcode, u.Facility),
        }, tx);

    public static Task SetPasswordAsync(DbConnection c, DbTransaction tx, int id, string passwordHash, long nowMs)
        => c.ExecuteAsync("UPDATE users SET password_hash = @passwordHash, edited_ms = @nowMs, record_version = record_version + 1 WHERE id = @id",
            new { id, passwordHash, nowMs }, tx);
}
