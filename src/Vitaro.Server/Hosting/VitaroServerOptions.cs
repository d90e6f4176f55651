namespace Vitaro.Server.Hosting;

/// <summary>Settings of one server instance; the standalone server binds them from configuration keys of the same names.</summary>
public sealed partial class VitaroServerOptions
{
    /// <summary>Folder for the SQLite file and the mail outbox. Default: "data" under the working directory.</summary>
    public string DataDirectory { get; set; } = "data";

    /// <summary>First path segment of every route: the base address is http://HOST:PORT/{BasePath}/.</summary>
    public string BasePath { get; set; } = "vitaro";

    /// <summary>Empty: SQLite file "vitaro.db" in the data directory. "Host=..." selects PostgreSQL.</summary>
    public string? ConnectionString { get; set; }

    /// <summary>Content folder imported at start; default: the "content" folder next to the server assembly.</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>
    /// Import the content folder at start when it differs from the stored content, unless content was
    /// imported with the "import" verb (that stays until the next explicit import).
    /// </summary>
    public bool ImportContentOnStart { get; set; } = true;

    /// <summary>
    /// A SQLite file of zero bytes is refused at start (a lost database replaced by an empty file would
    /// otherwise start as a new, empty one); true lets a new database be created in it.
    /// </summary>
    public bool AllowNewDatabaseInEmptyFile { get; set; }

    public int Pbkdf2Iterations { get; set; } = 600_000;

    /// <summary>Tokens expire this long after their last use.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(90);

    /// <summary>
    /// How long an instance may answer from memory that a token is valid (0: ask the database every
    /// time). Revocations reach every instance at once (on PostgreSQL by notification); this bounds
    /// the damage of one that is missed.
    /// </summary>
    public TimeSpan TokenCacheLifetime { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Where mails are written when no SMTP server is configured; default "outbox" in the data directory.</summary>
    public string? MailOutboxDirectory { get; set; }

    /// <summary>Largest accepted request body in bytes (a Base64 payload).</summary>
    public long MaxRequestBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>
    /// Failed logins allowed per (account, client address) within <see cref="LoginLockout"/> before that
    /// address is refused for that account; also the failures an account takes before its answers slow down.
    /// </summary>
    public int LoginFailureLimit { get; set; } = 5;

    /// <summary>Failed logins per client address (any accounts) within <see cref="LoginLockout"/>.</summary>
    public int LoginAddressFailureLimit { get; set; } = 30;

    public TimeSpan LoginLockout { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>First delay of an account's logins after its free failures; it doubles per failure up to <see cref="LoginDelayMax"/>.</summary>
    public TimeSpan LoginDelayBase { get; set; } = TimeSpan.FromSeconds(1);

    public TimeSpan LoginDelayMax { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Account creations per client address per hour, and for all addresses together.</summary>
    public int SignupsPerAddressPerHour { get; set; } = 20;

    public int SignupsPerHour { get; set; } = 600;

    /// <summary>Password-reset mails and reset-page posts per hour for all addresses together.</summary>
    public int AnonymousMailsPerHour { get; set; } = 600;

    /// <summary>Posts of the password-reset page per client address per hour.</summary>
    public int ResetPagePostsPerAddressPerHour { get; set; } = 20;

    /// <summary>How long a refused sign-up, reset mail or login waits before its 429 (a client that retries at once then costs little).</summary>
    public TimeSpan RefusalDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Password hashes computed at once (0: a quarter of the cores), how many may wait, and for how long.</summary>
    public int HashConcurrency { get; set; }

    public int HashQueueLimit { get; set; } = 32;

    public TimeSpan HashQueueTime { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Name and address availability checks per client address per minute.</summary>
    public int CheckLimitPerMinute { get; set; } = 60;

    /// <summary>Password-reset and verification mail requests per client address per hour.</summary>
    public int MailRequestsPerHour { get; set; } = 10;

    /// <summary>
    /// Key for the keyed hashes under which instances sharing one PostgreSQL store the abuse counters'
    /// keys (names, client addresses). Empty: a random key kept in the database, made with the schema.
    /// </summary>
    public string CounterKey { get; set; } = "";

    /// <summary>
    /// Bench mode, for load benches only: sign-ups of nicknames and name/address checks of texts that
    /// start with this prefix (any case) are not counted against the sign-up and check limits.
    /// Empty (the default): off, every limit holds for everybody. At least 6 characters when set.
    /// </summary>
    public string BenchAccountPrefix { get; set; } = "";

    /// <summary>
    /// Memory for serialized user records (bytes; 0: none). Each use checks the record's version in the
    /// database, so instances sharing one database never serve a stale copy.
    /// </summary>
    public long RecordCacheBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>How often an instance looks for content imported by another process.</summary>
    public TimeSpan ContentRefreshInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Clock of the server (tests move it to try expiry).</summary>
    internal TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Extra log sink of an embedded server, with its minimum level (tests read what would be logged).</summary>
    internal ILoggerProvider? ExtraLogger { get; set; }

    internal LogLevel ExtraLoggerLevel { get; set; } = LogLevel.Debug;

    internal string ResolvedDataDirectory => Path.GetFullPath(DataDirectory);

    internal string ResolvedContentDirectory
        => Path.GetFullPath(string.IsNullOrWhiteSpace(ContentDirectory) ? Path.Combine(AppContext.BaseDirectory, "content") : ContentDirectory);

    internal string ResolvedOutboxDirectory
        => Path.GetFullPath(string.IsNullOrWhiteSpace(MailOutboxDirectory) ? Path.Combine(ResolvedDataDirectory, "outbox") : MailOutboxDirectory);

    /// <summary>"/vitaro" for "vitaro", "" for an empty base path.</summary>
    internal string RoutePrefix
    {
        get
        {
            string trimmed = (BasePath ?? "").Trim('/');
            return trimmed.Length == 0 ? "" : "/" + trimmed;
        }
    }
}
