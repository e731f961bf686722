/*
 * Drives the frame loop and owns the services and queues that components depend on. The
 * constructor claims the single static slot and installs the main-thread context, Tick runs the
 * phases in a fixed order, and Dispose tears everything down and frees the slot. Starts and
 * destructions are queued and drained at set points of the frame, while update lists are walked as
 * snapshots, so callbacks may change the object tree during a pass. Flags on each component are
 * therefore checked again just before it is called.
 */
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Input;
using Brellin.Engine.Physics;
using Brellin.Engine.Platform;
using Brellin.Engine.Routines;
using Brellin.Engine.Scenes;
using Brellin.Engine.Settings;
using Brellin.Engine.Timing;

namespace Brellin.Engine;

/// <summary>
/// The running engine. One exists at a time (<see cref="Current"/>). The host calls
/// <see cref="Tick"/> once per frame and then draws.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? s_current;

    private readonly ComponentList _updates = new();
    private readonly ComponentList _lateUpdates = new();
    /// <summary>
    /// Starts and destructions are moved from their queue into a reused batch list before they run,
    /// so a callback can queue more without changing the list being walked.
    /// </summary>
    private readonly List<Component> _pendingStarts = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<object> _destroyQueue = [];
    private readonly List<object> _destroyBatch = [];
    private readonly SynchronizationContext? _previousContext;
    private readonly int _mainThreadId;
    internal int _deferDepth;
    private int _hierarchyVersion;
    /// <summary>
    /// Differs from the initial hierarchy version, so the first order query assigns the numbers.
    /// </summary>
    private int _orderedVersion = -1;
    private bool _inTick;
    private bool _disposed;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        // Tested before anything is assigned, so a refused second engine leaves the running one
        // untouched.
        if (s_current != null)
        {
            throw new InvalidOperationException("An engine is already running; dispose it first.");
        }

        // From here Current returns this engine, although the services below stay null until their
        // own lines have run.
        s_current = this;
        Options = options;
        Clock = options.Clock ?? new SystemClock();
        Input = options.Input ?? new NullInputSource();
        Platform = options.Platform ?? new HeadlessPlatformServices();
        // The constructing thread becomes the main thread, so create the engine on the thread that
        // will call Tick.
        _mainThreadId = Environment.CurrentManagedThreadId;
        MainThread = new MainThreadContext(_mainThreadId);
        // Kept so that Dispose can put the host's context back.
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);

        Time = new TimeState(Clock.Now, options.MaxDeltaTime);
        Scenes = new SceneSystem(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld();
        Keyboard = new KeyboardState();
        Pointer = new PointerRouter(this) { DragThresholdPixels = options.DragThresholdPixels };
        Cameras = new CameraRegistry();
        Settings = new SettingsStore(options.SettingsPath ?? SettingsStore.DefaultPath());
    }

    public static Engine? Current => s_current;

    public EngineOptions Options { get; }

    public IClock Clock { get; }

    public IInputSource Input { get; }

    public IPlatformServices Platform { get; }

    public MainThreadContext MainThread { get; }

    public PointerRouter Pointer { get; }

    internal TimeState Time { get; }

    internal SceneSystem Scenes { get; }

    internal RoutineScheduler Routines { get; }

    internal PhysicsWorld Physics { get; }

    internal KeyboardState Keyboard { get; }

    internal CameraRegistry Cameras { get; }

    internal SettingsStore Settings { get; }

    public bool IsInTick => _inTick;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    internal static Engine RequireCurrent() =>
        s_current ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>
    /// One frame: main-thread queue, input and pointer events, starts, updates, routines,
    /// late updates, end-of-frame destruction, scene loads, frame count.
    /// </summary>
    public void Tick()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Checked before the try block, so a refused nested call never reaches the finally that
        // would clear the outer frame's flag.
        if (_inTick)
        {
            throw new InvalidOperationException("Tick is not re-entrant.");
        }

        // The host may have its own context between frames; it is restored in the finally even
        // when the frame throws.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        _inTick = true;
        try
        {
            // Each phase is guarded on its own: a fault in one (a backend, a handler outside the
            // per-component guards) is logged and the frame goes on.
            Guard(Phase.SceneLoad);
            Time.Advance(Clock.Now);
            MainThread.Pump();
            Guard(Phase.Input);
            // Updates skip components that have not started, so starts come first. A component
            // queued after this step waits for the next Tick.
            RunPendingStarts();
            RunCallbacks(_updates, Lifecycle.Callback.Update);
            Guard(Phase.Routines);
            Guard(Phase.Triggers);
            RunCallbacks(_lateUpdates, Lifecycle.Callback.LateUpdate);
            // Runs after all update passes, so objects queued for destruction earlier in the frame
            // still exist until here. Settings follow, so changes made in OnDestroy are saved in
            // the same frame.
            Guard(Phase.Destroy);
            Guard(Phase.Settings);
            Guard(Phase.EndOfFrameLoad);
            Time.EndFrame();
        }
        finally
        {
            _inTick = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private enum Phase
    {
        SceneLoad,
        Input,
        Routines,
        Triggers,
        Destroy,
        Settings,
        EndOfFrameLoad,
    }

    /// <summary>
    /// An exception skips only the rest of its own phase. If BeginFrame throws, for example,
    /// keyboard, text and pointer handling are all skipped for this frame. The phase name goes into
    /// the log.
    /// </summary>
    private void Guard(Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.SceneLoad:
                    Scenes.ProcessPendingLoad(endOfFrame: false);
                    break;
                case Phase.Input:
                    // The order matters: the keyboard captures from the refreshed input, and the
                    // focused text field then reads that captured state.
                    Input.BeginFrame();
                    Keyboard.Capture(Input);
                    FocusedTextInput.ProcessFrame(Keyboard, Platform);
                    Pointer.Process();
                    break;
                case Phase.Routines:
                    Routines.Step();
                    break;
                case Phase.Triggers:
                    Physics.StepTriggers();
                    break;
                case Phase.Destroy:
                    FlushDestroyQueue();
                    break;
                case Phase.Settings:
                    Settings.SaveIfDirty();
                    break;
                case Phase.EndOfFrameLoad:
                    Scenes.ProcessPendingLoad(endOfFrame: true);
                    break;
            }
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, $"Frame phase {phase}");
        }
    }

    /// <summary>Queues work for the main thread; it runs at the start of the next frame.</summary>
    public void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // The action travels as the state argument, so the static lambda needs no closure.
        MainThread.Post(static s => ((Action)s!)(), action);
    }

    /// <summary>A task that completes after <paramref name="seconds"/> of game time (or real frame time when unscaled).</summary>
    public Task Delay(double seconds, bool unscaled = false) => Routines.Delay(seconds, unscaled);

    /// <summary>A task that completes during the next frame.</summary>
    public Task NextFrame() => Routines.DelayFrames(1);

    /// <summary>A task that completes after <paramref name="frames"/> frames.</summary>
    public Task DelayFrames(int frames) => Routines.DelayFrames(frames);

    /// <summary>
    /// Starts a routine that belongs to no component: it survives scene loads and ends only by
    /// running out, by <see cref="RoutineHandle.Stop"/> or with the engine.
    /// </summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Routines.Start(null, routine);
    }

    /// <summary>
    /// Call once per activation and pair with Unregister. ComponentList does not reject duplicates,
    /// so a second call would run the component twice a frame, and one Unregister would remove only
    /// one entry.
    /// </summary>
    internal void Register(Component c)
    {
        if (c._typeInfo.HasUpdate)
        {
            _updates.Add(c);
        }

        if (c._typeInfo.HasLateUpdate)
        {
            _lateUpdates.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        if (c._typeInfo.HasUpdate)
        {
            _updates.Remove(c);
        }

        if (c._typeInfo.HasLateUpdate)
        {
            _lateUpdates.Remove(c);
        }
    }

    internal void QueueStart(Component c) => _pendingStarts.Add(c);

    /// <summary>
    /// Takes a GameObject or a Component; the flush ignores other types.
    /// </summary>
    internal void QueueDestroy(object target) => _destroyQueue.Add(target);

    internal void MarkHierarchyChanged() => _hierarchyVersion++;

    /// <summary>
    /// Renumbers lazily: ten hierarchy changes followed by one query cost a single walk, and
    /// further queries read the stored number until the next change.
    /// </summary>
    internal int GetHierarchyOrder(GameObject go)
    {
        if (_orderedVersion != _hierarchyVersion)
        {
            var order = 0;
            Scenes.AssignHierarchyOrder(ref order, _hierarchyVersion);
            _orderedVersion = _hierarchyVersion;
        }

        return go._hierarchyOrder;
    }

    /// <summary>
    /// If A's OnStart creates B, the first pass starts A and the second starts B. The limit of 32
    /// passes keeps an endless chain from hanging the frame; what is left stays queued for the next
    /// Tick.
    /// </summary>
    private void RunPendingStarts()
    {
        // Starts may create components that also need to start before the first update.
        for (var pass = 0; pass < 32 && _pendingStarts.Count > 0; pass++)
        {
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            for (var i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                // Cleared even when the start is skipped below, because the component has left the
                // queue.
                c._pendingStart = false;
                if (c._live && !c._started && !c.IsDestroyRequested)
                {
                    // Set before the call, so an OnStart that throws is not run again.
                    c._started = true;
                    Lifecycle.Call(c, Lifecycle.Callback.Start);
                }
            }

            _startBatch.Clear();
        }
    }

    private static void RunCallbacks(ComponentList list, Lifecycle.Callback callback)
    {
        var snapshot = list.Snapshot();
        for (var i = 0; i < snapshot.Length; i++)
        {
            var c = snapshot[i];
            // An earlier callback in this pass may have disabled or destroyed this component, or
            // its object, after the snapshot was taken.
            if (c._live && c._started && !c._destroyPending && !c._gameObject!._destroyPending)
            {
                Lifecycle.Call(c, callback);
            }
        }
    }

    /// <summary>
    /// Destructions requested by OnDisable or OnDestroy are handled in a later pass of the same
    /// flush, up to 32 passes; any remainder waits for the next flush.
    /// </summary>
    internal void FlushDestroyQueue()
    {
        for (var pass = 0; pass < 32 && _destroyQueue.Count > 0; pass++)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (var i = 0; i < _destroyBatch.Count; i++)
            {
                switch (_destroyBatch[i])
                {
                    case GameObject go:
                        DestroyNow(go);
                        break;
                    case Component c:
                        DestroyNow(c);
                        break;
                }
            }

            _destroyBatch.Clear();
        }
    }

    /// <summary>
    /// Destroys a subtree in separate walks: mark all, deactivate all, then destroy all. Each
    /// component present at the start is thus deactivated before the first OnDestroy runs. The
    /// early return covers an object queued twice or already destroyed along with its ancestor.
    /// </summary>
    internal void DestroyNow(GameObject root)
    {
        if (root._destroyed)
        {
            return;
        }

        var subtree = new List<GameObject>();
        Collect(root, subtree);
        // Marked first, so callbacks below see the whole subtree as going away.
        for (var i = 0; i < subtree.Count; i++)
        {
            subtree[i]._destroyPending = true;
        }

        for (var i = 0; i < subtree.Count; i++)
        {
            var components = subtree[i]._components;
            for (var j = 0; j < components.Count; j++)
            {
                Lifecycle.Deactivate(components[j]);
            }
        }

        for (var i = 0; i < subtree.Count; i++)
        {
            var go = subtree[i];
            var components = go._components;
            for (var j = 0; j < components.Count; j++)
            {
                var c = components[j];
                if (c._destroyed)
                {
                    continue;
                }

                // Set before the callback, so a nested destroy of the same component returns
                // early.
                c._destroyed = true;
                // A component whose object was never active had no OnCreate, so it gets no
                // OnDestroy either.
                if (c._created)
                {
                    Lifecycle.Call(c, Lifecycle.Callback.Destroy);
                }
            }

            go._destroyed = true;
            go._activeInHierarchy = false;
        }

        // Only the root is unlinked, from its parent or from its scene's root list. Descendants
        // stay linked to each other.
        if (root.Transform.Parent != null)
        {
            root.Transform.DetachFromParentRaw();
        }
        else
        {
            root.Scene?.RemoveRoot(root);
        }

        MarkHierarchyChanged();
    }

    private void DestroyNow(Component c)
    {
        if (c._destroyed || c._gameObject == null)
        {
            return;
        }

        Lifecycle.Deactivate(c);
        c._destroyed = true;
        if (c._created)
        {
            Lifecycle.Call(c, Lifecycle.Callback.Destroy);
        }

        // Removed after OnDestroy, so the callback still finds the component in its object's list.
        c._gameObject._components.Remove(c);
    }

    /// <summary>
    /// Adds parents before their children, which is also the order in which the callbacks run.
    /// </summary>
    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].GameObject, into);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set first, so a repeated or nested Dispose returns at once and Tick refuses to run.
        _disposed = true;
        try
        {
            // Components get their OnDisable and OnDestroy at shutdown, as on a scene load.
            Scenes.DestroyAll();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "Destroying objects at shutdown");
        }

        // Also ends routines without an owner, which destroying objects does not reach.
        Routines.StopEverything();
        try
        {
            // Comes after the objects are destroyed, so settings written in OnDestroy are
            // included.
            Settings.Flush();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, "Saving settings at shutdown");
        }

        FocusedTextInput.Clear();
        // Restores the old context only if this engine's is still installed on the calling thread,
        // leaving one set by other code alone.
        if (SynchronizationContext.Current == MainThread)
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }

        // Released last, so teardown callbacks can still reach the engine through Current. After
        // this a new engine can be constructed.
        if (s_current == this)
        {
            s_current = null;
        }
    }
}
