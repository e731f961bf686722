/*
 * Launches the server program as a separate process with its own configuration directory and
 * collects what it prints. Start builds the command line and environment, then the constructor
 * hooks both output streams to Take, which stores each line and looks for the announced ports.
 * Callers await those ports before connecting, and disposal kills the process if it still runs and
 * removes the directory.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Brellin.Server.Hosting;

namespace Brellin.Server.Tests;

/// <summary>The server program in a child process (optionally under prlimit), with its output kept.</summary>
public sealed partial class ChildServer : IAsyncDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    /// <summary>
    /// Guards the output buffer, which both stream callbacks write while tests read it.
    /// </summary>
    private readonly Lock _gate = new();
    /// <summary>
    /// Continuations run asynchronously so that a test awaiting the port does not resume inside
    /// Take and hold up the reading of output.
    /// </summary>
    private readonly TaskCompletionSource<int> _gamePort = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<int> _matchmakerPort = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly string _home;

    private ChildServer(Process process, string home)
    {
        _process = process;
        _home = home;
        // The handlers go on before reading begins, so no early line, such as the port
        // announcement, is missed.
        _process.OutputDataReceived += (_, e) => Take(e.Data);
        _process.ErrorDataReceived += (_, e) => Take(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string Output
    {
        get
        {
            lock (_gate)
                return _output.ToString();
        }
    }

    public long OutputLength
    {
        get
        {
            lock (_gate)
                return _output.Length;
        }
    }

    /// <summary>Starts the program with <paramref name="args"/>; <paramref name="maxFiles"/> sets its open-file limit.</summary>
    public static ChildServer Start(IEnumerable<string> args, int? maxFiles = null, string? userConfig = null)
    {
        // A fresh directory per child keeps parallel children apart and, through XDG_CONFIG_HOME
        // below, keeps the user's own configuration out of the run.
        var home = Path.Combine(Path.GetTempPath(), "brellin-child-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(home, "brellin"));
        if (userConfig is not null)
            File.WriteAllText(Path.Combine(home, "brellin", "server.json"), userConfig);
        var dll = typeof(BrellinServers).Assembly.Location;
        // With a limit of 512 the command becomes prlimit --nofile=512:512 dotnet followed by the
        // program, setting both the soft and the hard limit so the child cannot raise it again
        // without privilege.
        var start = maxFiles is { } limit
            ? new ProcessStartInfo("prlimit") { ArgumentList = { $"--nofile={limit}:{limit}", "dotnet", dll } }
            : new ProcessStartInfo("dotnet") { ArgumentList = { dll } };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment["XDG_CONFIG_HOME"] = home;
        start.Environment["DOTNET_gcServer"] = "0";
        // Settings inherited from the calling shell would change the outcome. The keys are copied
        // to a list first because entries are removed during the loop.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("BRELLIN_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        return new ChildServer(Process.Start(start)!, home);
    }

    /// <summary>
    /// Throws TimeoutException if no listening line appears in time, also when the program exited
    /// early or was started without this role.
    /// </summary>
    public async Task<int> GamePortAsync() => await _gamePort.Task.WaitAsync(TimeSpan.FromSeconds(30));

    public async Task<int> MatchmakerPortAsync() => await _matchmakerPort.Task.WaitAsync(TimeSpan.FromSeconds(30));

    public async Task<int> WaitForExitAsync(TimeSpan patience)
    {
        // Running out of patience throws OperationCanceledException and leaves the process
        // running; DisposeAsync is what ends it.
        using var cts = new CancellationTokenSource(patience);
        await _process.WaitForExitAsync(cts.Token);
        return _process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            // The exit is awaited before the directory is deleted, so the program is no longer
            // using it.
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        try
        {
            Directory.Delete(_home, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Take(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null)
            return;
        // Once the buffer reaches two million characters further lines are not stored, but they
        // are still searched for a port below.
        lock (_gate)
        {
            // Keep the head and enough of the tail to explain a failure.
            if (_output.Length < 2_000_000)
                _output.AppendLine(line);
        }
        var match = ListeningLine().Match(line);
        if (!match.Success)
            return;
        var port = int.Parse(match.Groups["port"].Value, System.Globalization.CultureInfo.InvariantCulture);
        if (match.Groups["role"].Value == "Game server")
            _gamePort.TrySetResult(port);
        else
            _matchmakerPort.TrySetResult(port);
    }

    [GeneratedRegex(@"(?<role>Game server|Matchmaker) listening on ws://[^:]+:(?<port>\d+)")]
    private static partial Regex ListeningLine();
}
