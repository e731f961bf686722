/*
 * Opens listening sockets for Kestrel and decides for each accepted socket whether it becomes a
 * connection. BindAsync wraps a bound socket in a Listener, whose AcceptAsync loops until it has a
 * connection to hand over or listening has ended. A socket needs a ticket from the
 * ConnectionAdmission that all listeners of this factory share, so the caps count across
 * endpoints. The ticket then travels inside AdmittedConnection and is released when that is
 * disposed. Any new path that takes a ticket must also release it, or the closed connection keeps
 * counting.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging.Abstractions;

namespace Brellin.Rooms.Server;

/// <summary>
/// Kestrel's transport with admission in the accept loop: sockets past a cap are closed at once, and an
/// accept that fails (no descriptor left, no buffer) waits a little longer each time instead of spinning.
/// </summary>
public sealed class AdmissionListenerFactory(ConnectionAdmission admission, Action<string, Exception?>? log = null)
    : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    public ConnectionAdmission Admission { get; } = admission;

    /// <summary>
    /// Kestrel asks this before binding. Only IP endpoints are taken, since admission counts by IP
    /// address; other kinds are left to another transport.
    /// </summary>
    public bool CanBind(EndPoint endpoint) => endpoint is IPEndPoint;

    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        // The socket comes back already bound, so a request for port 0 has its real port by the
        // time Listener reads LocalEndPoint.
        var socket = SocketTransportOptions.CreateDefaultBoundListenSocket(endpoint);
        try
        {
            // Up to about 512 connections may queue in the system while the accept loop is busy or
            // backing off. If listening fails, no Listener owns the socket yet, so it is disposed
            // here.
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        return ValueTask.FromResult<IConnectionListener>(new Listener(socket, Admission, log));
    }

    private sealed class Listener : IConnectionListener
    {
        private static readonly TimeSpan s_firstBackoff = TimeSpan.FromMilliseconds(5);
        private static readonly TimeSpan s_lastBackoff = TimeSpan.FromSeconds(1);

        private readonly Socket _socket;
        private readonly ConnectionAdmission _admission;
        // Reads and writes continue where the socket completed instead of hopping to the thread pool once more
        // for each: the room host reads, runs a room's turn and sends without ever blocking.
        private readonly SocketConnectionContextFactory _contexts = new(new SocketConnectionFactoryOptions { UnsafePreferInlineScheduling = true }, NullLogger.Instance);
        /// <summary>
        /// Failures and refusals can repeat many times a second, so both go through this limited
        /// log, under separate keys.
        /// </summary>
        private readonly RateLimitedLog _faults;

        public Listener(Socket socket, ConnectionAdmission admission, Action<string, Exception?>? log)
        {
            _socket = socket;
            _admission = admission;
            _faults = new RateLimitedLog(log, TimeSpan.FromSeconds(10));
            // Read once here, so the endpoint stays available after the socket is disposed.
            EndPoint = socket.LocalEndPoint!;
        }

        public EndPoint EndPoint { get; }

        /// <summary>
        /// Null tells Kestrel that this listener is finished, so it is returned only for shutdown
        /// or cancellation. A refused or broken socket must continue the loop instead, or one bad
        /// peer would end accepting for everyone.
        /// </summary>
        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            var backoff = s_firstBackoff;
            while (true)
            {
                Socket accepted;
                try
                {
                    accepted = await _socket.AcceptAsync(cancellationToken).ConfigureAwait(false);
                }
                catch (Exception e) when (e is ObjectDisposedException or OperationCanceledException
                    || e is SocketException { SocketErrorCode: SocketError.OperationAborted or SocketError.Interrupted })
                {
                    // Reached when UnbindAsync disposes the socket under a pending accept, or the
                    // token is cancelled. This filter must stay ahead of the general
                    // SocketException handler, which would log a shutdown as a fault and retry.
                    return null;
                }
                catch (SocketException e)
                {
                    // No descriptor or buffer left: freeing one takes time, asking again at once only burns CPU.
                    _faults.Write("accept", $"accept failed ({e.SocketErrorCode}); backing off {backoff.TotalMilliseconds:0} ms");
                    try
                    {
                        await Task.Delay(backoff, cancellationToken).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException)
                    {
                        return null;
                    }

                    // Waits run 5, 10, 20 and so on to 640 ms, then stay at 1000 ms from the ninth
                    // failure in a row.
                    backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, s_lastBackoff.Ticks));
                    continue;
                }

                // Any successful accept ends the run of failures, even if the socket is refused
                // next.
                backoff = s_firstBackoff;
                // A ticket counts this connection against the caps. Until an AdmittedConnection
                // holds it, this method owes its release.
                var ticket = _admission.TryAdmit((accepted.RemoteEndPoint as IPEndPoint)?.Address);
                if (ticket is null)
                {
                    Refuse(accepted);
                    _faults.Write("refused", $"connections refused at the cap ({_admission.Open} open, at most {_admission.MaxConnections}, {_admission.MaxPerAddress} per address)");
                    continue;
                }

                try
                {
                    // Turns off Nagle's algorithm so small messages leave without waiting to be
                    // merged. It can throw if the peer has already reset, hence its place inside
                    // the try.
                    accepted.NoDelay = true;
                    // Ownership of the socket and the ticket passes to the returned connection.
                    return new AdmittedConnection(_contexts.Create(accepted), ticket);
                }
#pragma warning disable CA1031 // A socket reset between accept and set-up is one lost peer.
                catch (Exception)
#pragma warning restore CA1031
                {
                    // No connection took ownership, so both are given back here, and the loop goes
                    // on to the next socket.
                    ticket.Release();
                    accepted.Dispose();
                }
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            // Disposing the socket makes a pending AcceptAsync end with null. Connections already
            // accepted have their own sockets and carry on, so _contexts is kept until
            // DisposeAsync.
            _socket.Dispose();
            return ValueTask.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            // Usually UnbindAsync has done this already; disposing a socket twice is harmless.
            _socket.Dispose();
            _contexts.Dispose();
            return ValueTask.CompletedTask;
        }

        // A reset instead of a graceful close: no FIN_WAIT state held for a peer we do not want.
        private static void Refuse(Socket socket)
        {
            try
            {
                // Must be set before Dispose, as a zero linger time is what turns the close into a
                // reset. If the option cannot be set, the socket is still closed below.
                socket.LingerState = new LingerOption(true, 0);
            }
            catch (SocketException)
            {
            }

            socket.Dispose();
        }
    }

    /// <summary>The transport's connection, with its admission ticket released when Kestrel disposes it.</summary>
    private sealed class AdmittedConnection(ConnectionContext inner, ConnectionAdmission.Ticket ticket) : ConnectionContext
    {
        /// <summary>
        /// This and the members below forward to the inner connection, so state set through the
        /// wrapper and state set by the transport remain the same.
        /// </summary>
        public override string ConnectionId
        {
            get => inner.ConnectionId;
            set => inner.ConnectionId = value;
        }

        public override IFeatureCollection Features => inner.Features;

        public override IDictionary<object, object?> Items
        {
            get => inner.Items;
            set => inner.Items = value;
        }

        public override System.IO.Pipelines.IDuplexPipe Transport
        {
            get => inner.Transport;
            set => inner.Transport = value;
        }

        public override CancellationToken ConnectionClosed
        {
            get => inner.ConnectionClosed;
            set => inner.ConnectionClosed = value;
        }

        public override EndPoint? LocalEndPoint
        {
            get => inner.LocalEndPoint;
            set => inner.LocalEndPoint = value;
        }

        public override EndPoint? RemoteEndPoint
        {
            get => inner.RemoteEndPoint;
            set => inner.RemoteEndPoint = value;
        }

        /// <summary>
        /// Aborting does not release the ticket; the connection counts against the caps until
        /// DisposeAsync.
        /// </summary>
        public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

        public override void Abort() => inner.Abort();

        public override async ValueTask DisposeAsync()
        {
            try
            {
                // The ticket goes back only after the inner connection is gone, so the count does
                // not drop early. The finally block returns it even if disposal throws.
                await inner.DisposeAsync().ConfigureAwait(false);
            }
            finally
            {
                ticket.Release();
            }
        }
    }
}
