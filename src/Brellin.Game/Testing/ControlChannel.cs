/*
 * Turns lines of JSON into simulated player input and checks on the running game, and answers in
 * JSON. Accept parses a line and queues it; Step, called once a frame after the engine's tick,
 * starts a queued request as an iterator and advances it. An iterator yields null to ask for
 * another frame and an object to give its answer, which ends the command. Because input set in one
 * step is seen by the next tick, clicks, drags and keys are spread over several frames. All of it
 * reads live scene objects, so it belongs on the main thread.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brellin.Engine.Core;
using Brellin.Engine.Input;
using Brellin.Engine.Platform;
using Brellin.Engine.Rendering;
using Brellin.Engine.Scenes;
using Brellin.Engine.Testing;
using Brellin.Network;
using Brellin.UI;

namespace Brellin.Testing;

/// <summary>
/// The test control channel of a headless client: one JSON object per line in, one per line out.
/// Requests carry "id" and "cmd"; answers repeat "id" with "ok" and either results or "error".
/// Commands run one after another; a command may take several frames (clicks, waits), and
/// every wait ends at its "timeoutMs" (default 10000) with a failure that shows the screen.
/// </summary>
/// <remarks>
/// Commands: click {path}; type {text}; key {key, ctrl?, shift?}; clipboard {text};
/// waitActive {path}; waitInactive {path}; waitText {path, text, match?: "equals"|"contains"|"nonEmpty"};
/// waitModal {key, ever?} (ever: shown at any time since the last "clearHistory");
/// waitScene {name}; waitState {field, value} (a field of "state", compared as text);
/// hold {path, ms} (a press held that long); look {path} (what the active objects under a path
/// show: screen place, text, sprite and its opacity); watch {path, ms} (the sprites shown under a
/// path, once per change, over that long);
/// dump; logs; state; history; clearHistory; quit.
/// </remarks>
public sealed class ControlChannel
{
    /// <summary>
    /// Used when "timeoutMs" is missing or not a whole number; Run then limits the value to 0 to
    /// 600000.
    /// </summary>
    public const int DefaultTimeoutMs = 10000;
    /// <summary>
    /// Counted in characters, not bytes; a line of exactly 65536 is still accepted.
    /// </summary>
    public const int MaxLineLength = 64 * 1024;

    private readonly TestInput _input;
    private readonly IPlatformServices _platform;
    private readonly ControlLogSink _log;
    private readonly Action<string> _send;
    /// <summary>
    /// Filled by Accept and emptied by Step in order of arrival, so a command sees the effects of
    /// those before it.
    /// </summary>
    private readonly Queue<JsonObject> _pending = new();
    /// <summary>
    /// Modal keys in the order first seen. It grows until "clearHistory", and one key may stand in
    /// it several times.
    /// </summary>
    private readonly List<string> _modalHistory = [];
    /// <summary>
    /// Modals already recorded, compared by reference: two modals with the same key count as two,
    /// while one that stays open for many frames counts once.
    /// </summary>
    private readonly HashSet<ModalMessage> _seenModals = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Null between commands. While it is set, Step starts no other request.
    /// </summary>
    private IEnumerator<JsonObject?>? _running;
    /// <summary>
    /// Kept beside the iterator so that a command which throws can still be answered under its own
    /// id.
    /// </summary>
    private JsonNode? _runningId;

    internal ControlChannel(TestInput input, IPlatformServices platform, ControlLogSink log, Action<string> send)
    {
        _input = input;
        _platform = platform;
        _log = log;
        _send = send;
    }

    /// <summary>
    /// Set by "quit" and polled by the host's loop, which then ends; the channel itself stops
    /// nothing.
    /// </summary>
    public bool QuitRequested { get; private set; }

    /// <summary>No command is running or waiting.</summary>
    public bool IsIdle => _running is null && _pending.Count == 0;

    /// <summary>Takes one request line (from any thread's queue, handed over on the main thread).</summary>
    public void Accept(string line)
    {
        // A refused line is answered here at once with a null id, so its answer can come before
        // those of requests still in the queue.
        if (line.Length > MaxLineLength)
        {
            Reply(null, Error("request too long"));
            return;
        }

        JsonObject? request;
        try
        {
            // Valid JSON that is no object, such as [1] or null, gives null here and is refused by
            // the check below.
            request = JsonNode.Parse(line) as JsonObject;
        }
        catch (JsonException ex)
        {
            Reply(null, Error("not JSON: " + ex.Message));
            return;
        }

        // A "cmd" that is a number passes this check; Str later reads it as "", so it ends as an
        // unknown command, answered with its id.
        if (request is null || request["cmd"] is not JsonValue)
        {
            Reply(null, Error("a request is an object with \"cmd\""));
            return;
        }

        _pending.Enqueue(request);
    }

    /// <summary>Advances the running command once per frame, after the engine's tick.</summary>
    public void Step()
    {
        // Done before any command runs and also when none is waiting, so "waitModal" with "ever"
        // knows of modals shown between commands.
        RecordModals();
        // Several quick commands may finish in one frame; the loop leaves when the queue is empty
        // or a command asks for another frame.
        while (true)
        {
            if (_running is null)
            {
                if (!_pending.TryDequeue(out var request))
                {
                    return;
                }

                // Cloned because a JSON node can have only one parent, and this one still belongs
                // to the request.
                _runningId = request["id"]?.DeepClone();
                _running = Run(request);
            }

            JsonObject? answer;
            bool more;
            try
            {
                // The command's code runs here, not where Run is called, since an iterator does
                // nothing until it is advanced. This is why the try covers building the command as
                // well as its steps.
                more = _running.MoveNext();
                answer = more ? _running.Current : null;
            }
            catch (Exception ex)
            {
                // The failed command is dropped before the reply, so the next round takes the
                // following request instead of advancing a broken iterator.
                _running = null;
                Reply(_runningId?.DeepClone(), Error($"{ex.GetType().Name}: {ex.Message}", withScreen: true));
                continue;
            }

            if (!more)
            {
                _running = null;
                continue;
            }

            if (answer is null)
            {
                // Needs another frame.
                return;
            }

            // The iterator is given up at its first answer. Run has already put the id in, so the
            // answer goes out without Reply.
            _running = null;
            _send(answer.ToJsonString());
        }
    }

    /// <summary>
    /// Picks the iterator for a command, passes its frame requests on to Step, and puts the id on
    /// its answer.
    /// </summary>
    private IEnumerator<JsonObject?> Run(JsonObject request)
    {
        var id = request["id"]?.DeepClone();
        var cmd = Str(request, "cmd");
        // With 0 a wait checks its condition once; 900000 is cut to 600000.
        var timeout = TimeSpan.FromMilliseconds(Math.Clamp(Int(request, "timeoutMs") ?? DefaultTimeoutMs, 0, 600_000));
        // Missing strings arrive as "". A "hold" is a click with a pause of at most 60000 ms
        // before the release, and without "ms" the pause is zero. The conditions of waits are
        // lambdas, evaluated again each frame.
        IEnumerator<JsonObject?> body = cmd switch
        {
            "click" => Click(Str(request, "path")),
            "hold" => Click(Str(request, "path"), TimeSpan.FromMilliseconds(Math.Clamp(Int(request, "ms") ?? 0, 0, 60_000))),
            "drag" => Drag(Str(request, "path"), Str(request, "to")),
            "look" => Once(() => Look(Str(request, "path"))),
            "watch" => Watch(Str(request, "path"), TimeSpan.FromMilliseconds(Math.Clamp(Int(request, "ms") ?? 0, 0, 60_000))),
            "type" => TypeText(Str(request, "text")),
            "key" => PressKey(Str(request, "key"), Bool(request, "ctrl"), Bool(request, "shift")),
            "clipboard" => Once(() =>
            {
                _platform.SetClipboardText(Str(request, "text"));
                return Ok();
            }),
            "waitActive" => WaitFor(timeout, $"\"{Str(request, "path")}\" active", () => GameObject.FindObject(Str(request, "path")) != null),
            "waitInactive" => WaitFor(timeout, $"\"{Str(request, "path")}\" inactive", () => GameObject.FindObject(Str(request, "path")) == null),
            "waitText" => WaitFor(timeout, $"\"{Str(request, "path")}\" to read \"{Str(request, "text")}\" ({Str(request, "match")})", () => TextMatches(LabelText(Str(request, "path")), Str(request, "text"), Str(request, "match"))),
            "waitModal" => WaitFor(timeout, $"a modal \"{Str(request, "key")}\"", () => Bool(request, "ever") ? _modalHistory.Contains(Str(request, "key")) : Modals().Any(m => m.Key == Str(request, "key"))),
            "waitState" => WaitFor(timeout, $"state {Str(request, "field")} = \"{Str(request, "value")}\"", () => StateField(Str(request, "field")) == Str(request, "value")),
            "history" => Once(() => Ok(new JsonObject { ["modals"] = new JsonArray([.. _modalHistory.Select(k => (JsonNode)k)]) })),
            "clearHistory" => Once(() =>
            {
                // The set of seen modals is left alone, so a modal still open now does not enter
                // the history a second time.
                _modalHistory.Clear();
                return Ok();
            }),
            "waitScene" => WaitFor(timeout, $"scene \"{Str(request, "name")}\"", () => SceneManager.ActiveScene.Name == Str(request, "name") && !SceneManager.IsLoadPending),
            "dump" => Once(Dump),
            "logs" => Once(() => Ok(new JsonObject { ["lines"] = new JsonArray([.. _log.TakeNew().Select(l => (JsonNode)l)]) })),
            "state" => Once(NetworkState),
            "quit" => Once(() =>
            {
                // The host looks at this after Step returns, so commands queued behind this one
                // still run in the same step until one needs another frame.
                QuitRequested = true;
                return Ok();
            }),
            _ => Once(() => Error($"unknown command \"{cmd}\"")),
        };

        while (body.MoveNext())
        {
            if (body.Current is { } answer)
            {
                answer["id"] = id?.DeepClone();
                yield return answer;
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>
    /// Clicks the centre of an active object by moving, pressing and releasing with a frame
    /// between, so that the engine's tick meets each state by itself.
    /// </summary>
    private IEnumerator<JsonObject?> Click(string path, TimeSpan? hold = null)
    {
        var target = GameObject.FindObject(path);
        if (target is null)
        {
            yield return Error($"no active object \"{path}\"", withScreen: true);
            yield break;
        }

        // The point is taken once; an object that moves during the click is not followed.
        var world = Centre(target);
        var hit = Engine.Engine.Current!.Pointer.HitTest(world).GameObject;
        // The hit may lie below or above the target in the hierarchy: asking for a button and
        // hitting its label is fine, and so is the reverse. A hit on a sibling or on nothing is
        // refused before any input is sent.
        if (hit is null || !(hit.Transform.IsChildOf(target.Transform) || target.Transform.IsChildOf(hit.Transform)))
        {
            yield return Error($"\"{path}\" is covered by \"{(hit is null ? "nothing" : PathOf(hit))}\"", withScreen: true);
            yield break;
        }

        var view = Camera.Main?.View ?? CameraView.Default;
        _input.MovePointer(view.WorldToScreen(world, _input.WindowSize));
        yield return null;
        _input.Press();
        yield return null;
        // Measured in real time and checked once a frame, so the press lasts at least this long
        // and ends on the first step after it.
        if (hold is { } held)
        {
            var pressed = DateTime.UtcNow;
            while (DateTime.UtcNow - pressed < held)
            {
                yield return null;
            }
        }

        _input.Release();
        yield return null;
        // Answered a frame after the release, so the game has had a tick to react before the next
        // command starts.
        yield return Ok(new JsonObject { ["hit"] = PathOf(hit) });
    }

    /// <summary>Presses on one object, moves the pointer over another in small steps, and lets go there.</summary>
    private IEnumerator<JsonObject?> Drag(string path, string to)
    {
        var target = GameObject.FindObject(path);
        var destination = GameObject.FindObject(to);
        // The message names the object to drag when both are missing.
        if (target is null || destination is null)
        {
            yield return Error($"no active object \"{(target is null ? path : to)}\"", withScreen: true);
            yield break;
        }

        var from = Centre(target);
        var hit = Engine.Engine.Current!.Pointer.HitTest(from).GameObject;
        // Only the starting point must be uncovered; what lies at the destination is reported as
        // "on" and not checked.
        if (hit is null || !(hit.Transform.IsChildOf(target.Transform) || target.Transform.IsChildOf(hit.Transform)))
        {
            yield return Error($"\"{path}\" is covered by \"{(hit is null ? "nothing" : PathOf(hit))}\"", withScreen: true);
            yield break;
        }

        var view = Camera.Main?.View ?? CameraView.Default;
        var end = Centre(destination);
        _input.MovePointer(view.WorldToScreen(from, _input.WindowSize));
        yield return null;
        _input.Press();
        yield return null;
        const int Steps = 8;
        // Starts at 1 because the pointer is already at the start, and ends exactly on the
        // destination: from x = 0 to 80 it visits 10, 20 and so on up to 80. The cast to float
        // matters, as whole-number division would give 0 until the last step.
        for (var i = 1; i <= Steps; i++)
        {
            _input.MovePointer(view.WorldToScreen(System.Numerics.Vector2.Lerp(from, end, i / (float)Steps), _input.WindowSize));
            yield return null;
        }

        // What lies under the pointer as it lets go: the dragged object keeps out of the way till then.
        var dropped = Engine.Engine.Current!.Pointer.HitTest(end).GameObject;
        _input.Release();
        yield return null;
        yield return Ok(new JsonObject { ["hit"] = PathOf(hit), ["on"] = dropped is null ? null : PathOf(dropped) });
    }

    /// <summary>
    /// Types into whichever field has the focus, so a click on the field usually comes first. The
    /// answer shows the field's text a frame later, or null if the focus has gone by then.
    /// </summary>
    private IEnumerator<JsonObject?> TypeText(string text)
    {
        if (!FocusedTextInput.HasFocus)
        {
            yield return Error("no text field has the focus", withScreen: true);
            yield break;
        }

        _input.Type(text);
        yield return null;
        yield return Ok(new JsonObject { ["text"] = FocusedTextInput.Current?.Text });
    }

    private IEnumerator<JsonObject?> PressKey(string name, bool ctrl, bool shift)
    {
        // TryParse also accepts numbers, such as "99999", that name no key; IsDefined turns those
        // away.
        if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || !Enum.IsDefined(key) || key == Key.None)
        {
            yield return Error($"unknown key \"{name}\"");
            yield break;
        }

        // The modifiers go down before the key, and in the same frame, so the tick that sees the
        // key sees them held too.
        if (ctrl)
        {
            _input.KeyDown(Key.LeftCtrl);
        }

        if (shift)
        {
            _input.KeyDown(Key.LeftShift);
        }

        _input.KeyDown(key);
        yield return null;
        _input.KeyUp(key);
        _input.KeyUp(Key.LeftCtrl);
        _input.KeyUp(Key.LeftShift);
        yield return null;
        yield return Ok();
    }

    /// <summary>
    /// Checks a condition once a frame until it holds or the time is up. The clock starts when the
    /// command does, not when its request was queued.
    /// </summary>
    private IEnumerator<JsonObject?> WaitFor(TimeSpan timeout, string what, Func<bool> condition)
    {
        var started = DateTime.UtcNow;
        while (true)
        {
            // Tested before the time limit, so a condition that is already true succeeds even with
            // a timeout of 0.
            if (condition())
            {
                yield return Ok(new JsonObject { ["waitedMs"] = (int)(DateTime.UtcNow - started).TotalMilliseconds });
                yield break;
            }

            if (DateTime.UtcNow - started >= timeout)
            {
                yield return Error($"timed out after {timeout.TotalMilliseconds:0} ms waiting for {what}", withScreen: true);
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Every active object under the path, as a player would see it.</summary>
    private JsonObject Look(string path)
    {
        if (GameObject.FindObject(path) is not { } root)
        {
            return Error($"no active object \"{path}\"", withScreen: true);
        }

        var objects = new JsonArray();
        LookAt(root, PathOf(root), objects);
        return Ok(new JsonObject { ["objects"] = objects });
    }

    /// <summary>
    /// Adds the object, then its children depth first, so a parent comes before what it holds. An
    /// inactive object ends its branch.
    /// </summary>
    private void LookAt(GameObject go, string path, JsonArray objects)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var view = Camera.Main?.View ?? CameraView.Default;
        var screen = view.WorldToScreen(Centre(go), _input.WindowSize);
        var entry = new JsonObject { ["path"] = path, ["x"] = MathF.Round(screen.X, 1), ["y"] = MathF.Round(screen.Y, 1) };
        if (go.GetComponent<TextLabel>() is { Enabled: true } label && label.Text.Length > 0)
        {
            entry["text"] = label.Text;
            entry["alpha"] = MathF.Round(label.Color.A, 3);
        }

        // The pattern does not match null, so an object without a sprite skips this. Where an
        // object shows both text and a sprite, the sprite's opacity replaces the label's.
        if (ShownSprite(go) is var (sprite, alpha))
        {
            entry["sprite"] = sprite;
            entry["alpha"] = MathF.Round(alpha, 3);
        }

        objects.Add(entry);
        foreach (var child in go.Transform.Children)
        {
            LookAt(child.GameObject, path + "/" + child.GameObject.Name, objects);
        }
    }

    /// <summary>
    /// An Image wins over a SpriteRenderer, and a disabled or empty one is passed over. An opacity
    /// of 0 is still returned: Look reports it, while Sprites leaves it out.
    /// </summary>
    private static (string Name, float Alpha)? ShownSprite(GameObject go)
    {
        if (go.GetComponent<Image>() is { Enabled: true, Sprite: { } image } i)
        {
            return (image.Name, i.Color.A);
        }

        if (go.GetComponent<SpriteRenderer>() is { Enabled: true, Sprite: { } sprite } r)
        {
            return (sprite.Name, r.Color.A);
        }

        return null;
    }

    /// <summary>The sprites drawn under the path each frame, kept only when they change.</summary>
    private static IEnumerator<JsonObject?> Watch(string path, TimeSpan length)
    {
        var started = DateTime.UtcNow;
        var frames = new JsonArray();
        string? last = null;
        while (true)
        {
            var shown = new JsonObject();
            // A missing path gives an empty set and no error, so a watch can start before its
            // object appears or outlast it.
            if (GameObject.FindObject(path) is { } root)
            {
                Sprites(root, PathOf(root), shown);
            }

            // The serialized text stands for the whole picture, so comparing two frames is one
            // string comparison. With no earlier text, the first frame is always kept.
            var text = shown.ToJsonString();
            if (text != last)
            {
                last = text;
                frames.Add(new JsonObject { ["ms"] = (int)(DateTime.UtcNow - started).TotalMilliseconds, ["sprites"] = shown });
            }

            // Checked after the sample is taken, so a length of 0 still gives one frame.
            if (DateTime.UtcNow - started >= length)
            {
                yield return Ok(new JsonObject { ["frames"] = frames });
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>
    /// Collects sprite names by path into one object; of siblings with the same name, the last one
    /// visited stays.
    /// </summary>
    private static void Sprites(GameObject go, string path, JsonObject shown)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        // Only what can be seen: a sprite faded out entirely is not shown.
        if (ShownSprite(go) is var (sprite, alpha) && alpha > 0f)
        {
            shown[path] = sprite;
        }

        foreach (var child in go.Transform.Children)
        {
            Sprites(child.GameObject, path + "/" + child.GameObject.Name, shown);
        }
    }

    /// <summary>
    /// Wraps a command that needs no further frame. The action runs when Step advances the
    /// iterator, so an exception in it becomes an error answer.
    /// </summary>
    private static IEnumerator<JsonObject?> Once(Func<JsonObject> action)
    {
        yield return action();
    }

    /// <summary>
    /// Serves "dump" and also the "screen" part of failures, so whatever is added here appears in
    /// those answers too.
    /// </summary>
    private static JsonObject Dump()
    {
        var active = new JsonArray();
        var labels = new JsonObject();
        foreach (var root in AllRoots())
        {
            Walk(root, PathOf(root), active, labels);
        }

        var modals = new JsonArray();
        foreach (var m in Modals())
        {
            modals.Add(new JsonObject { ["key"] = m.Key, ["text"] = m.Text, ["alert"] = m.IsAlert, ["path"] = PathOf(m.GameObject) });
        }

        return Ok(new JsonObject
        {
            ["scene"] = SceneManager.ActiveScene.Name,
            ["active"] = active,
            ["labels"] = labels,
            ["modals"] = modals,
            ["focused"] = FocusedTextInput.Current is { } f ? PathOf(f.GameObject) : null,
        });
    }

    private void RecordModals()
    {
        // Forgets modals once they are gone, so the set does not hold on to dead objects. One that
        // is only asked to go stays until then.
        _seenModals.RemoveWhere(m => m.IsDestroyed);
        foreach (var modal in Modals())
        {
            if (_seenModals.Add(modal))
            {
                _modalHistory.Add(modal.Key);
            }
        }
    }

    /// <summary>
    /// A missing or unknown match means exact, case-sensitive equality. A null text, from a missing
    /// object or label, matches in no mode, not even an expected "".
    /// </summary>
    private static bool TextMatches(string? actual, string expected, string match) => match switch
    {
        "contains" => actual != null && actual.Contains(expected, StringComparison.Ordinal),
        "nonEmpty" => !string.IsNullOrEmpty(actual),
        _ => actual == expected,
    };

    /// <summary>
    /// Strings come back bare and other values as JSON text, so true is matched by "true". Unknown
    /// and null fields give null, which no requested value equals, so a wait on one lasts until the
    /// field is set.
    /// </summary>
    private static string? StateField(string field)
    {
        var node = NetworkState()[field];
        return node switch
        {
            null => null,
            JsonValue v when v.TryGetValue<string>(out var text) => text,
            _ => node.ToJsonString(),
        };
    }

    /// <summary>
    /// Built anew for each call, so "waitState" reads fresh values every frame. Ids are null
    /// outside a room or lobby, even if its object is still there.
    /// </summary>
    private static JsonObject NetworkState()
    {
        var room = NetworkManager.Room;
        var players = new JsonObject();
        if (NetworkManager.IsInRoom && room != null)
        {
            foreach (var (key, p) in room.State.players)
            {
                players[key] = new JsonObject { ["character"] = p?.character, ["level"] = p?.level };
            }
        }

        return Ok(new JsonObject
        {
            ["scene"] = SceneManager.ActiveScene.Name,
            ["isInRoom"] = NetworkManager.IsInRoom,
            ["roomId"] = NetworkManager.IsInRoom ? room?.Id : null,
            ["sessionId"] = NetworkManager.IsInRoom ? room?.SessionId : null,
            ["players"] = players,
            ["isInLobby"] = MatchmakerManager.IsInLobby,
            ["lobbyId"] = MatchmakerManager.IsInLobby ? MatchmakerManager.Lobby?.Id : null,
            ["lobbySessionId"] = MatchmakerManager.IsInLobby ? MatchmakerManager.Lobby?.SessionId : null,
            ["levelVisible"] = GameObject.FindFirstComponent<LevelSwitcher>() is { } switcher ? switcher.IsLevelVisible : null,
            ["cover"] = GameObject.FindFirstComponent<LevelSwitcher>()?.mainAnimator?.CurrentStateName,
            ["detective"] = Player.localPlayer?.detective.ToString(),
            ["currentLevel"] = Player.localPlayer?.currentLevel.ToString(),
            ["savePoint"] = SaveManager.GetReachedSavePoint().ToString(),
        });
    }

    /// <summary>
    /// Lists active paths and label texts. Siblings of the same name appear twice in the list but
    /// share one label entry, the later text winning. Unlike LookAt, it also takes the text of a
    /// disabled label.
    /// </summary>
    private static void Walk(GameObject go, string path, JsonArray active, JsonObject labels)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        active.Add(path);
        if (go.GetComponent<TextLabel>() is { } label && label.Text.Length > 0)
        {
            labels[path] = label.Text;
        }

        foreach (var child in go.Transform.Children)
        {
            Walk(child.GameObject, path + "/" + child.GameObject.Name, active, labels);
        }
    }

    /// <summary>
    /// Includes objects kept across scene loads, which are not among the active scene's roots. The
    /// array is a snapshot.
    /// </summary>
    private static IEnumerable<GameObject> AllRoots() =>
        SceneManager.ActiveScene.RootObjects.Concat(SceneManager.KeptScene.RootObjects).ToArray();

    /// <summary>
    /// Leaves out modals already asked to go. The query runs again on each enumeration, so its
    /// result is always current.
    /// </summary>
    private static IEnumerable<ModalMessage> Modals() =>
        GameObject.FindComponents<ModalMessage>().Where(m => m.GameObject.ActiveInHierarchy && !m.IsDestroyRequested);

    private static string? LabelText(string path) => GameObject.FindObject(path)?.GetComponent<TextLabel>()?.Text;

    /// <summary>
    /// The middle of the rectangle in world space, which need not be the object's position: a
    /// rectangle at 0, 0 of size 100 by 20 gives the local point 50, 10. Anything without a
    /// rectangle uses its position.
    /// </summary>
    private static Vector2 Centre(GameObject go)
    {
        if (go.Transform is RectTransform rt)
        {
            var r = rt.Rect;
            return rt.LocalToWorld(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
        }

        return go.Transform.Position;
    }

    /// <summary>
    /// Collects names from the object up to its root, then reverses them, giving for example
    /// "Canvas/Menu/Play".
    /// </summary>
    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            parts.Add(t.GameObject.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>
    /// Marks the given object itself as successful and returns it, so pass one that is used nowhere
    /// else.
    /// </summary>
    private static JsonObject Ok(JsonObject? results = null)
    {
        var answer = results ?? [];
        answer["ok"] = true;
        return answer;
    }

    /// <summary>
    /// With the screen included, the answer shows what was active at the moment of failure.
    /// </summary>
    private static JsonObject Error(string message, bool withScreen = false)
    {
        var answer = new JsonObject { ["ok"] = false, ["error"] = message };
        if (withScreen)
        {
            answer["screen"] = Dump();
        }

        return answer;
    }

    /// <summary>
    /// The id becomes part of the answer, so it must have no parent yet; callers pass null or a
    /// clone.
    /// </summary>
    private void Reply(JsonNode? id, JsonObject answer)
    {
        answer["id"] = id;
        _send(answer.ToJsonString());
    }

    /// <summary>
    /// A missing field and one of another type both give "", so {"text": 5} reads as no text.
    /// </summary>
    private static string Str(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : string.Empty;

    /// <summary>
    /// Null for a missing field, a fraction or a number in quotes; callers then use their default.
    /// </summary>
    private static int? Int(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue<int>(out var i) ? i : null;

    private static bool Bool(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue<bool>(out var b) && b;
}
