using Vitaro.Engine.Core;

namespace Vitaro.Engine.Headless;

/// <summary>One captured log line.</summary>
public sealed record LogEntry(LogLevel Level, string Message, Exception? Exception);

/// <summary>Keeps the log lines in memory (thread-safe; the latest <see cref="Capacity"/> lines)
/// and optionally passes them on.</summary>
public sealed class RecordingLogSink(ILogSink? forward = null) : ILogSink
{
    public const int Capacity = 10_000;

    private readonly object gate = new();
    private readonly List<LogEntry> entries = new();

    public void Write(LogLevel level, string message, Exception? exception)
    {
        lock (gate)
        {
            if (entries.Count == Capacity) entries.RemoveRange(0, Capacity / 2);
            entries.Add(new LogEntry(level, message, exception));
        }
        forward?.Write(level, message, exception);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public IReadOnlyList<LogEntry> Errors
    {
        get
        {
            lock (gate)
            {
                var result = new List<LogEntry>();
                foreach (var e in entries)
                    if (e.Level == LogLevel.Error) result.Add(e);
                return result;
            }
        }
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}
