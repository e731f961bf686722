/*
 * Runs a headless game client as a child process and turns its JSON lines on standard input and
 * output into awaitable calls. StartAsync prepares the settings folder, starts the process and
 * returns once the client reports ready. The helpers then go through Command, which writes a
 * numbered request and waits, while PumpOutput reads the output in the background and completes
 * the waiter with the same id. Standard error is collected separately as the log quoted in
 * failures. The caller owns the client and must dispose it, which ends the process and removes the
 * folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;

namespace Brellin.EndToEnd.Tests;

/// <summary>A failed control command, with what the client was showing.</summary>
public sealed class ControlException(string message) : Exception(message)
{
}

/// <summary>
/// One real game client: the desktop program in headless control mode, in its own process with
/// its own settings folder. Commands go in as JSON lines; each waits for its answer.
/// </summary>
public sealed class GameClient : IAsyncDisposable
{
    // Beyond a command's own time limit, how long the answer may take to come back.
    private static readonly TimeSpan AnswerMargin = TimeSpan.FromSeconds(15);

    private readonly Process _process;
    /// <summary>
    /// Requests without an answer so far, by id; Command adds and removes entries while the pump
    /// looks them up from its own task.
    /// </summary>
    private readonly ConcurrentDictionary<int, TaskCompletionSource<JsonObject>> _waiting = new();
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly StringBuilder _stderr = new();
    /// <summary>
    /// Guards the log buffer: error lines arrive on other threads while LogTail may be reading.
    /// </summary>
    private readonly Lock _stderrGate = new();
    private readonly Task _stdoutPump;
    /// <summary>
    /// Last id given out; it is raised before use, so the first request gets 1.
    /// </summary>
    private int _nextId;

    private GameClient(string name, Process process)
    {
        Name = name;
        _process = process;
        // Attached before reading begins, so that no early line is missed. A null line marks the
        // end of the stream.
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (_stderrGate)
            {
                // Keep the tail: enough to explain a failure.
                if (_stderr.Length > 400_000)
                {
                    // Drops the oldest 200,000 characters once the buffer has passed 400,000, so
                    // the cut may fall inside a line.
                    _stderr.Remove(0, 200_000);
                }

                _stderr.AppendLine(e.Data);
            }
        };
        // Both output streams have to be drained all the time; a child process blocks once a pipe
        // nobody reads is full.
        _process.BeginErrorReadLine();
        _stdoutPump = Task.Run(PumpOutput);
    }

    public string Name { get; }

    /// <summary>
    /// Set by the initializer in StartAsync, after the constructor has run; DisposeAsync deletes
    /// this folder.
    /// </summary>
    public string ConfigDirectory { get; private init; } = string.Empty;

    public static async Task<GameClient> StartAsync(string name, IReadOnlyDictionary<string, string>? environment = null, IReadOnlyDictionary<string, string>? settings = null)
    {
        // The GUID keeps clients apart even when two tests use the same name.
        var config = Path.Combine(Path.GetTempPath(), "brellin-e2e-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(config);
        if (settings != null)
        {
            // What this device remembers from earlier runs (a reached save point, a name).
            var stored = new JsonObject();
            foreach (var (key, value) in settings)
            {
                stored[key] = value;
            }

            // Has to be on disk before the process starts, so that the client can find it at
            // startup.
            await File.WriteAllTextAsync(Path.Combine(config, "settings.json"), stored.ToJsonString());
        }

        // Redirecting the streams requires UseShellExecute to be off. The input encoding leaves
        // out the byte order mark, which would otherwise stand before the first JSON line.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardInputEncoding = new UTF8Encoding(false),
        };
        start.ArgumentList.Add(DesktopProgram.DllPath);
        start.ArgumentList.Add("--headless");
        start.ArgumentList.Add("--control");
        start.Environment["BRELLIN_CONFIG_DIR"] = config;
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (environment != null)
        {
            // Applied last, so a caller's variable replaces one of the same name set above.
            foreach (var (key, value) in environment)
            {
                start.Environment[key] = value;
            }
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the client");
        var client = new GameClient(name, process) { ConfigDirectory = config };
        var ready = await Task.WhenAny(client._ready.Task, Task.Delay(TimeSpan.FromSeconds(60)));
        if (ready != client._ready.Task)
        {
            // WhenAny does not throw on a timeout, hence the comparison. The process is disposed
            // here because the caller gets no client to dispose.
            var log = client.LogTail();
            await client.DisposeAsync();
            throw new ControlException($"client {name} did not start within 60 s\n{log}");
        }

        return client;
    }

    public Task<JsonObject> Click(string path) => Command("click", new() { ["path"] = path });

    /// <summary>Presses on <paramref name="path"/> and lets go after <paramref name="ms"/>.</summary>
    public Task<JsonObject> Hold(string path, int ms) => Command("hold", new() { ["path"] = path, ["ms"] = ms, ["timeoutMs"] = ms + 10000 });

    /// <summary>What the active objects under <paramref name="path"/> show now.</summary>
    /// <summary>Drags the object at <paramref name="path"/> and drops it over the one at <paramref name="to"/>.</summary>
    public Task<JsonObject> Drag(string path, string to) => Command("drag", new() { ["path"] = path, ["to"] = to });

    public async Task<IReadOnlyList<Sight>> Look(string path)
    {
        var answer = await Command("look", new() { ["path"] = path });
        return Sight.Parse(answer["objects"]);
    }

    /// <summary>The sprites shown under <paramref name="path"/> over <paramref name="ms"/>, one entry per change.</summary>
    public async Task<IReadOnlyList<IReadOnlyDictionary<string, string>>> Watch(string path, int ms)
    {
        // The client's limit is the watching time plus 10 seconds, and Command adds its margin:
        // watching for 3,000 ms sends 13,000 and waits up to 28 seconds.
        var answer = await Command("watch", new() { ["path"] = path, ["ms"] = ms, ["timeoutMs"] = ms + 10000 });
        // A missing frame list gives an empty result, missing sprites an empty dictionary and a
        // null sprite name an empty string, so callers need no null checks.
        return answer["frames"]?.AsArray()
            .Select(f => (IReadOnlyDictionary<string, string>)(f?["sprites"]?.AsObject() ?? []).ToDictionary(p => p.Key, p => p.Value?.GetValue<string>() ?? string.Empty))
            .ToList() ?? [];
    }

    public Task<JsonObject> Type(string text) => Command("type", new() { ["text"] = text });

    public Task<JsonObject> Key(string key, bool ctrl = false) => Command("key", new() { ["key"] = key, ["ctrl"] = ctrl });

    public Task<JsonObject> SetClipboard(string text) => Command("clipboard", new() { ["text"] = text });

    /// <summary>
    /// The limit is sent to the client, and Command derives its own longer one from the same field,
    /// so the client can report its failure before the wait here gives up.
    /// </summary>
    public Task<JsonObject> WaitActive(string path, int timeoutMs = 10000) => Command("waitActive", new() { ["path"] = path, ["timeoutMs"] = timeoutMs });

    public Task<JsonObject> WaitInactive(string path, int timeoutMs = 10000) => Command("waitInactive", new() { ["path"] = path, ["timeoutMs"] = timeoutMs });

    public Task<JsonObject> WaitText(string path, string text, int timeoutMs = 10000, string match = "equals") =>
        Command("waitText", new() { ["path"] = path, ["text"] = text, ["timeoutMs"] = timeoutMs, ["match"] = match });

    /// <summary>Waits for a modal with <paramref name="key"/>; with <paramref name="ever"/> one that was shown at any time counts.</summary>
    public Task<JsonObject> WaitModal(string key, int timeoutMs = 10000, bool ever = false) =>
        Command("waitModal", new() { ["key"] = key, ["timeoutMs"] = timeoutMs, ["ever"] = ever });

    /// <summary>Waits until a field of <see cref="State"/> reads <paramref name="value"/> (booleans as "true"/"false").</summary>
    public Task<JsonObject> WaitState(string field, string value, int timeoutMs = 10000) =>
        Command("waitState", new() { ["field"] = field, ["value"] = value, ["timeoutMs"] = timeoutMs });

    public async Task<IReadOnlyList<string>> ModalHistory()
    {
        var answer = await Command("history", []);
        return answer["modals"]?.AsArray().Select(n => n?.GetValue<string>() ?? string.Empty).ToList() ?? [];
    }

    public Task<JsonObject> WaitScene(string name, int timeoutMs = 15000) => Command("waitScene", new() { ["name"] = name, ["timeoutMs"] = timeoutMs });

    public Task<JsonObject> Dump() => Command("dump", []);

    public Task<JsonObject> State() => Command("state", []);

    /// <summary>
    /// Asks the client itself, so it needs a living process; LogTail reads what has been collected
    /// here and also works after an exit.
    /// </summary>
    public async Task<IReadOnlyList<string>> Logs()
    {
        var answer = await Command("logs", []);
        return answer["lines"]?.AsArray().Select(n => n?.GetValue<string>() ?? string.Empty).ToList() ?? [];
    }

    /// <summary>The label text at <paramref name="path"/> as the last dump saw it, or null.</summary>
    public static string? LabelIn(JsonObject dump, string path) => dump["labels"]?[path]?.GetValue<string>();

    /// <summary>
    /// Writes the id and the command name into the arguments passed in, so each call needs an
    /// object of its own. Throws ControlException if the answer is late, if it is not ok or if the
    /// client exits meanwhile.
    /// </summary>
    public async Task<JsonObject> Command(string cmd, JsonObject arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var id = Interlocked.Increment(ref _nextId);
        arguments["id"] = id;
        arguments["cmd"] = cmd;
        // Continuations run apart from the pump; otherwise a test resuming inline would keep it
        // from reading the next answer.
        var waiter = new TaskCompletionSource<JsonObject>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the request is written, because the answer may arrive before the write
        // returns.
        _waiting[id] = waiter;
        // Without a timeoutMs field the wait is 10 + 15 = 25 seconds.
        var limit = TimeSpan.FromMilliseconds(arguments["timeoutMs"]?.GetValue<int>() ?? 10000) + AnswerMargin;
        await _process.StandardInput.WriteLineAsync(arguments.ToJsonString());
        await _process.StandardInput.FlushAsync();
        var done = await Task.WhenAny(waiter.Task, Task.Delay(limit));
        // Removed in either case; an answer that comes after the limit finds no waiter and is
        // dropped.
        _waiting.TryRemove(id, out _);
        if (done != waiter.Task)
        {
            throw new ControlException($"{Name}: no answer to {arguments.ToJsonString()} within {limit.TotalSeconds:0} s (exited: {_process.HasExited})");
        }

        // Already finished at this point; awaiting it hands over the answer or rethrows the
        // exception that the pump set when the output ended.
        var answer = await waiter.Task;
        // A missing or null "ok" counts as failure just as false does.
        if (answer["ok"]?.GetValue<bool>() != true)
        {
            throw new ControlException($"{Name}: {cmd} failed: {answer["error"]}\nrequest: {arguments.ToJsonString()}\nscreen: {answer["screen"]?.ToJsonString()}");
        }

        return answer;
    }

    /// <summary>The newest lines of the client's log (standard error).</summary>
    public string LogTail(int lines = 60)
    {
        string all;
        lock (_stderrGate)
        {
            all = _stderr.ToString();
        }

        var split = all.Split('\n');
        // Skips all but the last pieces: 100 pieces with a limit of 60 skip 40, and a shorter log
        // is returned whole. The empty piece after the final newline counts as one.
        return string.Join('\n', split.Skip(Math.Max(0, split.Length - lines)));
    }

    /// <summary>What the client shows now, for failure reports; never throws.</summary>
    public async Task<string> Describe()
    {
        try
        {
            // Checked first, so that a dead client is reported at once and not through a failing
            // command.
            if (_process.HasExited)
            {
                return $"{Name}: exited with {_process.ExitCode}";
            }

            var dump = await Dump();
            var state = await State();
            return $"{Name}: scene {dump["scene"]}, modals {dump["modals"]?.ToJsonString()}, labels {dump["labels"]?.ToJsonString()}\n{Name} state: {state.ToJsonString()}";
        }
        catch (Exception ex)
        {
            return $"{Name}: could not describe ({ex.Message})";
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!_process.HasExited)
            {
                // Sent without an id, as no answer is awaited; the exit itself is the sign. After
                // 5 seconds without one the whole process tree is killed.
                await _process.StandardInput.WriteLineAsync("{\"cmd\":\"quit\"}");
                await _process.StandardInput.FlushAsync();
                _process.StandardInput.Close();
                using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                try
                {
                    await _process.WaitForExitAsync(wait.Token);
                }
                catch (OperationCanceledException)
                {
                    _process.Kill(entireProcessTree: true);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException)
        {
            // Already gone.
        }

        try
        {
            // The pump ends when the output closes and reads from the process object, so it is
            // awaited before that is disposed. The limit keeps a pipe that stays open from
            // blocking the cleanup.
            await _stdoutPump.WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (TimeoutException)
        {
        }

        _process.Dispose();
        try
        {
            // Comes after the exit, since files the client still holds open could prevent
            // deletion; an IOException leaves the folder behind without failing the test.
            Directory.Delete(ConfigDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Ends the process at once, as a crash or a closed laptop would.</summary>
    public void Kill()
    {
        // Does not wait for the exit or clean up: pending commands fail when the pump sees the
        // output end, and DisposeAsync still has to remove the folder.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Runs from construction until the output closes, when ReadLineAsync returns null.
    /// </summary>
    private async Task PumpOutput()
    {
        var output = _process.StandardOutput;
        while (await output.ReadLineAsync() is { } line)
        {
            JsonObject? answer;
            try
            {
                // Output that is not JSON is skipped, as is JSON that is no object: a line holding
                // just 42 parses, but the cast gives null.
                answer = JsonNode.Parse(line) as JsonObject;
            }
            catch (System.Text.Json.JsonException)
            {
                continue;
            }

            if (answer is null)
            {
                continue;
            }

            if (answer["ready"] is not null)
            {
                _ready.TrySetResult();
                continue;
            }

            // Needs an integer id that is still waited for; the entry stays in place, because
            // Command removes it.
            if (answer["id"] is JsonValue idValue && idValue.TryGetValue<int>(out var id) && _waiting.TryGetValue(id, out var waiter))
            {
                waiter.TrySetResult(answer);
            }
        }

        // Once the output has ended no answer can come, so open requests fail now, with the log,
        // and do not sit out their limits.
        foreach (var waiter in _waiting.Values)
        {
            waiter.TrySetException(new ControlException($"{Name}: the client exited\n{LogTail()}"));
        }
    }
}
