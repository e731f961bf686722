using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Brellin.Engine.Diagnostics;

/// <summary>
/// The log of this run in a file ("brellin.log"), the run before kept beside it as
/// "brellin-previous.log" so a player can send both after a crash. Lines are queued and written by a
/// background thread; the caller never waits for the disk. A run that logs more than
/// its limit (<see cref="MaxBytes"/> unless told) stops writing with one last line saying so.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "brellin.log";
    public const string PreviousFileName = "brellin-previous.log";
    public const long MaxBytes = 16L * 1024 * 1024;

    private readonly BlockingCollection<string> _lines = new(new ConcurrentQueue<string>(), 10_000);
    private readonly Thread _writer;
    private readonly StreamWriter _file;
    private readonly long _maxBytes;
    private long _written;

    private FileLogSink(StreamWriter file, string path, long maxBytes)
    {
        _file = file;
        _maxBytes = maxBytes;
        FilePath = path;
        _writer = new Thread(WriteLines) { IsBackground = true, Name = "log-file" };
        _writer.Start();
    }

    public string FilePath { get; }

    /// <summary>Opens the log in <paramref name="folder"/>, or returns null (and says why on the other sinks) when it cannot.</summary>
    public static FileLogSink? Open(string folder, long maxBytes = MaxBytes)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path))
                File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new FileLogSink(new StreamWriter(stream, new UTF8Encoding(false)), path, maxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A second copy of the game holds the file, or the folder is read-only: log to the console only.
            EngineLog.Warning($"No log file in \"{folder}\": {ex.Message}");
            return null;
        }
    }

    public void Write(LogEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"{entry.Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{entry.Level}] {entry.Message.ReplaceLineEndings(" ")}");
        if (entry.Exception?.StackTrace is { } trace)
            line += Environment.NewLine + trace;
        // A full queue (the disk stalls) drops lines rather than holding up the game.
        if (!_lines.IsAddingCompleted)
            _lines.TryAdd(line);
    }

    /// <summary>Writes what is queued and closes the file.</summary>
    public void Dispose()
    {
        _lines.CompleteAdding();
        if (_writer.Join(TimeSpan.FromSeconds(5)))
            _lines.Dispose();
    }

    private void WriteLines()
    {
        try
        {
            foreach (var line in _lines.GetConsumingEnumerable())
            {
                if (_written > _maxBytes)
                    continue;
                _written += Encoding.UTF8.GetByteCount(line) + 1;
                _file.WriteLine(_written > _maxBytes ? "(the log is full; later lines are on the console only)" : line);
                if (_lines.Count == 0)
                    _file.Flush();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The disk went away: the console still has every line.
        }
        finally
        {
            _file.Dispose();
        }
    }
}
