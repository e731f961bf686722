using Brellin.UI;

namespace Brellin.Network;

/// <summary>
/// What the network flows ask of the rest of the game (modals, the local player, time), in one place
/// so tests can watch it. The defaults call the game's own components.
/// </summary>
internal static class NetworkHooks
{
    public static Action<string, object?[]> Loading = (key, args) => ModalManager.Loading(key, args);

    public static Action CloseLoading = () => ModalManager.CloseLoading();

    public static Action<string, Action?, object?[]> Alert = (key, callback, args) => ModalManager.Alert(key, callback, args);

    public static Action<string> AlertInNextScene = key => ModalManager.AlertInNextScene(key);

    public static Action<LoadableLevel> MoveToLevel = level => Player.localPlayer?.MoveToLevel(level);

    public static Func<string?> PlayerName = () => Player.localPlayer?.name;

    /// <summary>Waits in milliseconds on the engine's unscaled clock (a plain delay when no engine runs).</summary>
    public static Func<int, Task> Delay = DefaultDelay;

    public static Task DefaultDelay(int milliseconds)
    {
        var engine = Brellin.Engine.Engine.Current;
        if (engine is null)
            return Task.Delay(milliseconds);
        return engine.IsMainThread
            ? engine.Delay(milliseconds / 1000.0, unscaled: true)
            : RunOnMain(engine, milliseconds);
    }

    public static void Reset()
    {
        Loading = (key, args) => ModalManager.Loading(key, args);
        CloseLoading = () => ModalManager.CloseLoading();
        Alert = (key, callback, args) => ModalManager.Alert(key, callback, args);
        AlertInNextScene = key => ModalManager.AlertInNextScene(key);
        MoveToLevel = level => Player.localPlayer?.MoveToLevel(level);
        PlayerName = () => Player.localPlayer?.name;
        Delay = DefaultDelay;
    }

    private static Task RunOnMain(Brellin.Engine.Engine engine, int milliseconds)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        engine.RunOnMainThread(() => engine.Delay(milliseconds / 1000.0, unscaled: true).ContinueWith(_ => done.TrySetResult(), TaskScheduler.Default));
        return done.Task;
    }
}
