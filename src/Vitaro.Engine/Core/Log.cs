namespace Vitaro.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go. Implementations must be thread-safe: background work logs too.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, Exception? exception);
}

/// <summary>Default sink: info lines on stdout, warnings and errors on stderr.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lines below this level are dropped (the app shows only warnings and errors unless verbose).</summary>
    public LogLevel minimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message, Exception? exception)
    {
        if (level < minimumLevel) return;
        var line = level switch
        {
            LogLevel.Info => message,
            LogLevel.Warning => "warning: " + message,
            _ => "error: " + message,
        };
        if (exception is not null) line += Environment.NewLine + exception;
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
    }
}

/// <summary>The engine's log. The sink is replaceable (tests capture it).</summary>
public static class Log
{
    public static ILogSink Sink
    {
        get => EngineContext.Services.logSink;
        set => EngineContext.Services.logSink = value ?? new ConsoleLogSink();
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>Logs an exception as an error, with what was running when it was thrown.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var message = context is null
            ? $"{exception.GetType().Name}: {exception.Message}"
            : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogLevel.Error, message, exception);
    }

    private static void Write(LogLevel level, string message, Exception? exception)
    {
        try
        {
            EngineContext.Services.logSink.Write(level, message, exception);
        }
        catch
        {
            // A broken sink must not take the frame down with it.
        }
    }
}
