using System.Globalization;

namespace Brellin.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <param name="Stamped">The message carries its own time stamp, so a console adds none.</param>
public sealed record LogEntry(DateTimeOffset Timestamp, LogLevel Level, string Message, Exception? Exception, bool Stamped = false);

public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>The engine's log console. Safe to call from any thread.</summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static ILogSink[] s_sinks = [new ConsoleLogSink()];

    public static IReadOnlyList<ILogSink> Sinks => s_sinks;

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            s_sinks = [.. s_sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            s_sinks = [.. s_sinks.Where(s => s != sink)];
        }
    }

    /// <summary>Replaces every sink (tests use this to silence the console).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        lock (Gate)
        {
            s_sinks = [.. sinks];
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var message = context == null
            ? $"{exception.GetType().Name}: {exception.Message}"
            : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogLevel.Error, message, exception);
    }

    public static void Write(LogLevel level, string message, Exception? exception) => Write(level, message, exception, stamped: false);

    /// <summary>With <paramref name="stamped"/>, the message already holds its time stamp.</summary>
    public static void Write(LogLevel level, string message, Exception? exception, bool stamped)
    {
        var entry = new LogEntry(DateTimeOffset.UtcNow, level, message ?? string.Empty, exception, stamped);
        var sinks = s_sinks;
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // A broken sink must not take the caller down with it.
            }
        }
    }
}

/// <summary>
/// One plain line per entry on standard error, for people: the time (unless the message has its
/// own), the level and the message, with the rich-text colour tags of log messages taken out.
/// </summary>
public sealed class ConsoleLogSink(TextWriter? output = null) : ILogSink
{
    private static readonly object Gate = new();

    public void Write(LogEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var message = RichText.Plain(entry.Message).ReplaceLineEndings(" ");
        var line = entry.Stamped
            ? string.Create(CultureInfo.InvariantCulture, $"{entry.Level}: {message}")
            : string.Create(CultureInfo.InvariantCulture, $"{entry.Timestamp:HH:mm:ss.fff} {entry.Level}: {message}");
        var writer = output ?? Console.Error;
        lock (Gate)
        {
            writer.WriteLine(line);
            if (entry.Exception?.StackTrace is { } trace)
            {
                writer.WriteLine(trace);
            }
        }
    }
}

/// <summary>Keeps entries in memory; for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public void Write(LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_entries)
        {
            return _entries.Exists(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }
}
