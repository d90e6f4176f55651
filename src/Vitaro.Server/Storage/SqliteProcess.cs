using SQLitePCL;

namespace Vitaro.Server.Storage;

/// <summary>
/// Process-wide SQLite settings, applied before the library opens its first connection.
/// </summary>
internal static class SqliteProcess
{
    private const int ConfigMemStatus = 9;

    private static int _done;

    /// <summary>
    /// Turns off SQLite's memory statistics: with them on, every allocation of every connection takes
    /// one process-wide mutex, and concurrent readers (parsing, FTS5 queries) queue on it. Nothing here
    /// reads the statistics. Once SQLite has started this is refused and changes nothing.
    /// </summary>
    public static void Configure()
    {
        if (Interlocked.Exchange(ref _done, 1) == 1) return;
        Batteries_V2.Init();
        raw.sqlite3_config(ConfigMemStatus, 0);
    }
}
