using Brellin.Engine.Diagnostics;

namespace Brellin.Testing;

/// <summary>Keeps the newest log lines for the control channel's "logs" command.</summary>
internal sealed class ControlLogSink : ILogSink
{
    private const int Capacity = 5000;

    private readonly Queue<string> _lines = new();
    private readonly System.Threading.Lock _gate = new();

    public void Write(LogEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var line = $"[{entry.Level}] {entry.Message.ReplaceLineEndings(" ")}";
        lock (_gate)
        {
            if (_lines.Count >= Capacity)
            {
                _lines.Dequeue();
            }

            _lines.Enqueue(line);
        }
    }

    /// <summary>The lines written since the last call.</summary>
    public List<string> TakeNew()
    {
        lock (_gate)
        {
            var lines = _lines.ToList();
            _lines.Clear();
            return lines;
        }
    }
}
