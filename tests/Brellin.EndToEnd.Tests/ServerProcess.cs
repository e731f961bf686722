/*
 * Launches the server program through dotnet and offers two ways to use it: StartAsync keeps it
 * running and returns once it is ready, RunAsync waits for it to exit and returns its output. For
 * a running server, OnLine receives the lines of both output streams, stores them for Log and
 * completes two task sources, one with the port and one when the program says it runs. StartAsync
 * waits on these, so Port and Endpoint are meaningful once it has returned. Disposing kills the
 * process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Brellin.EndToEnd.Tests;

/// <summary>The server program started as a process of its own, as an operator runs it; its port is read from its log.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Standard output and standard error are read on their own callbacks, which may run at the
    /// same time, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();
    /// <summary>
    /// Continuations run asynchronously so that the code waiting in StartAsync does not run on, and
    /// hold up, the callback that reads the output.
    /// </summary>
    private readonly TaskCompletionSource<int> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _running = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process) => _process = process;

    public static string DllPath { get; } = DesktopProgram.Find("Brellin.Server");

    public int Port { get; private set; }

    public string Endpoint => $"ws://127.0.0.1:{Port}";

    public int ProcessId => _process.Id;

    public string Log => string.Join("\n", _lines);

    /// <summary>Starts the program with <paramref name="args"/> and waits until it says it runs.</summary>
    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var process = Launch(environment, args);
        var server = new ServerProcess(process);
        // The handlers are attached before reading begins, so the first lines are not missed.
        process.OutputDataReceived += (_, e) => server.OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => server.OnLine(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Three outcomes race: the program says it runs, it exits early, or 30 seconds pass. The
        // last two both count as a failed start.
        var started = await Task.WhenAny(server._running.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(30)));
        if (started != server._running.Task)
        {
            // The lines collected so far stay in the queue after disposal, so the message can
            // still quote them.
            await server.DisposeAsync();
            throw new InvalidOperationException($"the server did not start ({string.Join(" ", args)}):\n{server.Log}");
        }
        server.Port = await server._listening.Task;
        return server;
    }

    /// <summary>Runs the program to its end; its exit code and what it printed.</summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunAsync(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var process = Launch(environment, args);
        // Both streams are drained while the process runs; if it filled an unread pipe it would
        // block and not reach its exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // After 30 seconds this throws an OperationCanceledException instead of returning a
        // result.
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await output, await errors);
    }

    /// <summary>SIGKILL: no clean stop, nothing said to Redis.</summary>
    public void Kill()
    {
        // Makes a second call harmless, as when a test kills a server that is later disposed.
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(10000);
        }
    }

    public ValueTask DisposeAsync()
    {
        Kill();
        _process.Dispose();
        return ValueTask.CompletedTask;
    }

    private static Process Launch(IReadOnlyDictionary<string, string> environment, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(DllPath);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // The user's own server settings must not reach the test's servers.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "brellin-e2e-none");
        // Applied last, so a caller's value wins over the settings above.
        foreach (var (key, value) in environment)
            start.Environment[key] = value;
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the server program");
    }

    private void OnLine(string? line)
    {
        // A null line marks the end of a stream.
        if (line is null)
            return;
        _lines.Enqueue(line);
        if (ListeningLine().Match(line) is { Success: true } match)
            _listening.TrySetResult(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        if (line.Contains("Running as", StringComparison.Ordinal))
            _running.TrySetResult();
    }

    [GeneratedRegex(@"listening on ws://[^:]+:(\d+)")]
    private static partial Regex ListeningLine();
}
