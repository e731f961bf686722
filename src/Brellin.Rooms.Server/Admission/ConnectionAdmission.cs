using System.Net;

namespace Brellin.Rooms.Server;

/// <summary>
/// Decides at accept time whether a connection may stay: under the process's descriptor budget, under the
/// host's own cap and under the cap per address group. A refused socket is closed before anything is read.
/// </summary>
public sealed class ConnectionAdmission
{
    private static int s_processOpen;

    private readonly Dictionary<string, int> _perAddress = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private readonly int _maxConnections;
    private readonly int _maxPerAddress;
    private readonly int _processBudget;
    private int _open;
    private long _refused;

    public ConnectionAdmission(int maxConnections, int maxPerAddress, int? processBudget = null)
    {
        _processBudget = processBudget ?? DescriptorLimit.ConnectionBudget;
        _maxConnections = maxConnections > 0 ? Math.Min(maxConnections, _processBudget) : _processBudget;
        _maxPerAddress = maxPerAddress > 0 ? maxPerAddress : int.MaxValue;
    }

    public int MaxConnections => _maxConnections;

    public int MaxPerAddress => _maxPerAddress;

    public int Open => Volatile.Read(ref _open);

    /// <summary>Connections refused since the start.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>A ticket to release when the connection ends, or null to refuse it.</summary>
    public Ticket? TryAdmit(IPAddress? remote)
    {
        var key = AddressGroup.Key(remote);
        lock (_lock)
        {
            _perAddress.TryGetValue(key, out var mine);
            if (_open >= _maxConnections || mine >= _maxPerAddress)
            {
                _refused++;
                return null;
            }

            if (Interlocked.Increment(ref s_processOpen) > _processBudget)
            {
                Interlocked.Decrement(ref s_processOpen);
                _refused++;
                return null;
            }

            _open++;
            _perAddress[key] = mine + 1;
        }

        return new Ticket(this, key);
    }

    private void Release(string key)
    {
        Interlocked.Decrement(ref s_processOpen);
        lock (_lock)
        {
            _open--;
            if (_perAddress.TryGetValue(key, out var mine) && mine > 1)
                _perAddress[key] = mine - 1;
            else
                _perAddress.Remove(key);
        }
    }

    /// <summary>One admitted connection; released once, however often it is asked.</summary>
    public sealed class Ticket(ConnectionAdmission owner, string key)
    {
        private int _released;

        public void Release()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0)
                owner.Release(key);
        }
    }
}
