using System.Globalization;

namespace Vitaro.App;

/// <summary>
/// One app per data directory: a second instance on the same directory would write the same
/// settings and database. The lock is an exclusive open of "vitaro.lock" in the directory; the
/// system drops it when the process ends, also after a crash, so a stale file never blocks a start.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string fileName = "vitaro.lock";

    readonly FileStream stream;

    DataDirectoryLock(FileStream stream) => this.stream = stream;

    /// <summary>The lock on <paramref name="directory"/>, or null with <paramref name="problem"/> saying why not.</summary>
    public static DataDirectoryLock? TryAcquire(string directory, out string? problem)
    {
        problem = null;
        var path = Path.Combine(directory, fileName);
        try
        {
            Directory.CreateDirectory(directory);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
            return new DataDirectoryLock(stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"Vitaro is already open with the data directory {directory}. Close that window first, or start with another --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot start: the data directory {directory} cannot be used: {e.Message}";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
