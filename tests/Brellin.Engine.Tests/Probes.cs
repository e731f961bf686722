/*
 * Records which lifecycle calls the engine makes on a component, and in what order. The overrides
 * write their journal entry first and then run the test's action where there is one, so whatever
 * the action triggers is listed after the event that caused it.
 */
using Brellin.Engine.Core;

namespace Brellin.Engine.Tests;

/// <summary>Writes every lifecycle call into a shared journal as "name:Event".</summary>
internal class Probe : Component
{
    /// <summary>
    /// Starts as a list of its own; probes share one order only when a test gives them the same
    /// list.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "p";

    public Action<Probe>? OnCreateAction { get; set; }

    public Action<Probe>? OnEnableAction { get; set; }

    public Action<Probe>? OnStartAction { get; set; }

    public Action<Probe>? OnUpdateAction { get; set; }

    public int Updates { get; private set; }

    protected internal override void OnCreate()
    {
        Journal.Add($"{Label}:Create");
        OnCreateAction?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        Journal.Add($"{Label}:Enable");
        OnEnableAction?.Invoke(this);
    }

    protected internal override void OnStart()
    {
        Journal.Add($"{Label}:Start");
        OnStartAction?.Invoke(this);
    }

    protected internal override void OnUpdate()
    {
        Updates++;
        Journal.Add($"{Label}:Update");
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void OnDisable() => Journal.Add($"{Label}:Disable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}:Destroy");
}
