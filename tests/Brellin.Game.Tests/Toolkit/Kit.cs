using System.Numerics;
using System.Reflection;
using Brellin.Engine.Core;
using Brellin.Engine.Diagnostics;
using Brellin.Engine.Feedback;
using Brellin.Engine.Rendering;
using Brellin.Engine.Testing;
using Brellin.Rooms;

namespace Brellin.Game.Tests.Toolkit;

/// <summary>Small scene pieces the toolkit tests share.</summary>
internal static class Kit
{
    public static EngineHarness Harness(bool withCamera = true)
    {
        Player.localPlayer = null;

        // The main menu keeps the game services for the run; a test without one starts without them.
        MobileGameServices.Instance = null;
        var h = new EngineHarness();
        if (withCamera)
        {
            var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
            camera.AddComponent<Camera>();
        }

        return h;
    }

    public static Player LocalPlayer(Detective detective)
    {
        var player = new GameObject("Player").AddComponent<Player>();
        player.detective = detective;
        return player;
    }

    /// <summary>
    /// Changes a record the way a patch does: sets the fields in order, then delivers one change
    /// notice with all of them (value and value before) to <paramref name="handler"/>.
    /// </summary>
    public static void Patch(Schema record, Action<IReadOnlyList<FieldChange>> handler, params (string Field, object? Value)[] fields)
    {
        var changes = new List<FieldChange>();
        foreach (var (field, value) in fields)
        {
            var index = record.SchemaType.Fields.ToList().FindIndex(f => f.Name == field);
            var before = record.GetValue(index);
            record.SetValue(index, value);
            changes.Add(new FieldChange(field, value, before));
        }

        handler(changes);
    }

    /// <summary>Changes the local detective the way a room update does: field, then the change notice.</summary>
    public static void SwitchDetective(Player player, Detective detective)
    {
        player.detective = detective;
        var field = typeof(Player).GetField(nameof(Player.OnDetectiveChange), BindingFlags.Instance | BindingFlags.NonPublic)!;
        ((Action?)field.GetValue(player))?.Invoke();
    }

    /// <summary>A full-view interface root whose origin is the view's centre.</summary>
    public static GameObject Canvas(string name = "Canvas")
    {
        var go = new GameObject(name, isUi: true);
        go.RectTransform!.SizeDelta = new Vector2(3840, 2160);
        return go;
    }

    public static GameObject Box(GameObject parent, string name, Vector2 position, Vector2 size, bool hitTarget = true)
    {
        var go = new GameObject(name, parent.Transform, isUi: true);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = position;
        if (hitTarget)
        {
            go.AddComponent<Image>();
        }

        return go;
    }

    /// <summary>A feedback player that counts its plays.</summary>
    public static (FeedbackPlayer Player, Func<int> Plays) CountingFeedback(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.Transform);
        var player = go.AddComponent<FeedbackPlayer>();
        var count = 0;
        var effect = new EventEffect();
        effect.Raised += () => count++;
        player.AddEffect(effect);
        return (player, () => count);
    }

    public static int Count(this MemoryLogSink log, LogLevel level, string fragment) =>
        log.Entries.Count(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
}
