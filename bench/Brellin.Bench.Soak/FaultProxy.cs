/*
 * Relays TCP bytes between loopback clients and one upstream port while adding random faults. The
 * constructor starts an accept loop, which resets a share of the connections and hands each of the
 * others to its own ServeAsync task. ServeAsync dials the upstream and runs one PumpAsync per
 * direction until either ends or a random lifetime runs out, then tears both sides down. One stop
 * token is linked into each connection's own token, and the counters use Interlocked because many
 * tasks touch them.
 */
using System.Net;
using System.Net.Sockets;

namespace Brellin.Bench.Soak;

/// <summary>
/// A TCP proxy on loopback that treats connections as a poor network would: it refuses some at once,
/// delays some chunks, stalls a connection now and then, and cuts every connection after a random life.
/// </summary>
internal sealed class FaultProxy : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, which Port reads back once Start has been called.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint _upstream;
    private readonly FaultSettings _faults;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    /// <summary>
    /// Includes the refused connections, since it is raised before the draw.
    /// </summary>
    private long _accepted;
    private long _refused;
    private long _cuts;
    private long _stalls;

    public FaultProxy(int upstreamPort, FaultSettings faults)
    {
        _upstream = new IPEndPoint(IPAddress.Loopback, upstreamPort);
        _faults = faults;
        _listener.Start(4096);
        _accepting = Task.Run(AcceptLoopAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public long Accepted => Interlocked.Read(ref _accepted);

    public long Refused => Interlocked.Read(ref _refused);

    public long Cuts => Interlocked.Read(ref _cuts);

    public long Stalls => Interlocked.Read(ref _stalls);

    public async ValueTask DisposeAsync()
    {
        // Cancelling makes the accept loop leave its wait; the exception this raises is expected
        // and swallowed below.
        await _stop.CancelAsync();
        _listener.Stop();
        try
        {
            await _accepting;
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var client = await _listener.AcceptSocketAsync(_stop.Token);
            Interlocked.Increment(ref _accepted);
            if (Random.Shared.NextDouble() < _faults.RefuseShare)
            {
                Interlocked.Increment(ref _refused);
                // Linger on with zero seconds makes the close send a reset instead of an orderly
                // end, so the client sees a failure.
                client.LingerState = new LingerOption(true, 0);
                client.Dispose();
                continue;
            }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(Socket client)
    {
        using var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var life = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        try
        {
            await server.ConnectAsync(_upstream, life.Token);
            // An exponential life: most connections live about the mean, a few much longer.
            var lifetime = TimeSpan.FromSeconds(-Math.Log(1 - Random.Shared.NextDouble()) * _faults.MeanLifeSeconds);
            // A draw of 0.5 with a mean of 60 s gives -ln(0.5) * 60, about 41.6 s. NextDouble
            // stays below 1, so the logarithm never gets zero.
            life.CancelAfter(lifetime);
            var up = PumpAsync(client, server, life.Token);
            var down = PumpAsync(server, client, life.Token);
            await Task.WhenAny(up, down);
            // Counts only an expired lifetime: a side that closes by itself leaves life
            // uncancelled here, and disposal shows in _stop.
            if (_stop.IsCancellationRequested is false && life.IsCancellationRequested)
                Interlocked.Increment(ref _cuts);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            // Stops the pump still running in the other direction.
            await life.CancelAsync();
            client.LingerState = new LingerOption(true, 0);
            client.Dispose();
        }
    }

    private async Task PumpAsync(Socket from, Socket to, CancellationToken cut)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var read = await from.ReceiveAsync(buffer, SocketFlags.None, cut);
                if (read == 0)
                    return;
                var roll = Random.Shared.NextDouble();
                // One roll picks at most one fault. With StallShare 0.001 and DelayShare 0.05, a
                // roll below 0.001 stalls for 2 to 8 s, one from there to below 0.051 delays by 5
                // to 199 ms, and the rest pass at once. The next read waits for this chunk, so
                // bytes keep their order.
                if (roll < _faults.StallShare)
                {
                    Interlocked.Increment(ref _stalls);
                    await Task.Delay(TimeSpan.FromSeconds(2 + (Random.Shared.NextDouble() * 6)), cut);
                }
                else if (roll < _faults.StallShare + _faults.DelayShare)
                {
                    await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.Next(5, 200)), cut);
                }
                await to.SendAsync(buffer.AsMemory(0, read), SocketFlags.None, cut);
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }
}

/// <summary>How often the proxy misbehaves.</summary>
internal sealed record FaultSettings(double RefuseShare, double DelayShare, double StallShare, double MeanLifeSeconds);
