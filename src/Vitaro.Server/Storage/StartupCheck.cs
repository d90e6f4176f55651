using Dapper;
using Microsoft.Data.Sqlite;

namespace Vitaro.Server.Storage;

/// <summary>The database could not be used at start; the message is the one line the operator sees.</summary>
public sealed class DatabaseRefusedException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Checks a SQLite file before the server uses it: a damaged or truncated file stops the start, and
/// so does a zero-byte file (a lost file replaced by an empty one would otherwise start as a new,
/// empty database), unless the operator allows a new database there.
/// </summary>
internal static class StartupCheck
{
    public static void Sqlite(string path, bool allowNewInEmptyFile)
    {
        var file = new FileInfo(path);
        if (!file.Exists) return;
        if (file.Length == 0)
        {
            if (allowNewInEmptyFile) return;
            throw new DatabaseRefusedException(
                $"database file {path} is empty (0 bytes); restore it from a backup, or delete it or set AllowNewDatabaseInEmptyFile=true to start a new database");
        }
        string result;
        try
        {
            var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
            using var c = new SqliteConnection(cs.ToString());
            c.Open();
            result = string.Join("; ", c.Query<string>("PRAGMA quick_check(5)"));
        }
        catch (SqliteException e)
        {
            throw new DatabaseRefusedException($"database file {path} cannot be read ({e.Message}); restore it from a backup", e);
        }
        if (result != "ok")
            throw new DatabaseRefusedException($"database file {path} is damaged (quick_check: {OneLine(result)}); restore it from a backup");
    }

    private static string OneLine(string text)
    {
        string line = text.ReplaceLineEndings(" ");
        return line.Length > 300 ? line[..300] + "…" : line;
    }
}
