/*
 * Runs a redis-server child process and gives out the connection string for it. As a class fixture
 * it is started and stopped by xUnit through InitializeAsync and DisposeAsync; a test that wants a
 * server to itself calls StartAsync and disposes the result. First start and restart both loop
 * over LaunchAsync, which returns a process that accepts connections or null, and _process being
 * null is what keeps those loops going.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Brellin.Server.Tests;

/// <summary>
/// A real redis-server of the test's own, on a free loopback port, with nothing kept on disk.
/// There is no fallback: without redis-server installed the tests that need it fail and say so.
/// </summary>
public sealed class TestRedis : IAsyncLifetime, IAsyncDisposable
{
    /// <summary>
    /// Null while no server is running. Kill clears it, so a later Kill or dispose does nothing.
    /// </summary>
    private Process? _process;

    public int Port { get; private set; }

    /// <summary>
    /// Valid only once InitializeAsync has chosen the port. With abortConnect=true a client's first
    /// connect fails outright and does not keep retrying in the background.
    /// </summary>
    public string Connection => $"127.0.0.1:{Port},abortConnect=true";

    /// <summary>A key prefix no other test uses, so tests can share one server.</summary>
    public static string FreshPrefix() => "t" + Guid.NewGuid().ToString("N")[..12] + ":";

    public static async Task<TestRedis> StartAsync()
    {
        var redis = new TestRedis();
        await redis.InitializeAsync();
        return redis;
    }

    public async Task InitializeAsync()
    {
        // Another process may take the port between FreePort releasing it and Redis binding it, so
        // each of the five attempts picks a new one.
        for (var attempt = 0; attempt < 5 && _process is null; attempt++)
        {
            Port = FreePort();
            _process = await LaunchAsync();
        }
        if (_process is null)
            throw new InvalidOperationException("redis-server did not come up on a free loopback port");
    }

    /// <summary>A fresh, empty server on the same port, as after a crash and a restart.</summary>
    public async Task RestartAsync()
    {
        // Kill must come first, because the loop below would not run at all with _process still
        // set. The port stays the same so that connection strings already handed out remain valid.
        Kill();
        for (var attempt = 0; attempt < 20 && _process is null; attempt++)
        {
            _process = await LaunchAsync();
            if (_process is null)
                await Task.Delay(100);
        }
        if (_process is null)
            throw new InvalidOperationException($"redis-server did not come back on port {Port}");
    }

    private async Task<Process?> LaunchAsync()
    {
        // A missing program throws instead of returning null, so the callers' loops do not retry
        // it.
        var program = FindOnPath("redis-server")
            ?? throw new InvalidOperationException("redis-server is not installed; the shared-backend tests need it (apt-get install redis-server).");
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "no" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
        // The output is thrown away but must still be read: a redirected pipe that nobody drains
        // fills up and blocks the child.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (await AnswersAsync(process))
            return process;
        // Ends the failed child so that no attempt leaves a process behind.
        Stop(process);
        return null;
    }

    /// <summary>Stops the server at once, as a crash would.</summary>
    public void Kill()
    {
        if (_process is { } process)
            Stop(process);
        _process = null;
    }

    public Task DisposeAsync()
    {
        Kill();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Explicit because IAsyncLifetime's method has the same name but returns Task, and two methods
    /// cannot differ by return type alone.
    /// </summary>
    async ValueTask IAsyncDisposable.DisposeAsync() => await DisposeAsync();

    /// <summary>
    /// Binding to port 0 makes the system assign a port. The listener closes on return, so the port
    /// is free but not reserved.
    /// </summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// True as soon as a TCP connection is accepted; no Redis command is sent. It gives up after 10
    /// seconds, or earlier if the process exits. A refused connection only means another try after
    /// 50 ms.
    /// </summary>
    private async Task<bool> AnswersAsync(Process process)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, Port);
                return true;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        return false;
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                // Killing does not wait for the exit, so up to 5 seconds are allowed for the
                // process to go and release its port before a restart.
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none or PATH is unset. The name
    /// is used as given, with no extension added.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
