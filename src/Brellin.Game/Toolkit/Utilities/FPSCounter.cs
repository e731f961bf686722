/*
 * Averages the frame rate over an interval for a label, and separately logs presses on an object.
 * OnUpdate adds one sample per frame and stores the mean when the interval runs out; OnLateUpdate
 * writes the latest mean, so the label reads 0.00FPS until the first interval ends.
 */
using System.Globalization;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Timing;

namespace Brellin;

#pragma warning disable IDE1006, CA1051 // Editor-set fields keep their scene names.

/// <summary>Shows the frames per second, averaged over <see cref="updateInterval"/>, as "59.87FPS".</summary>
public sealed class FPSCounter : Component
{
    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public float fps;
    public TextLabel? label;

    public static string Format(float fps) => fps.ToString("F2", CultureInfo.InvariantCulture) + "FPS";

    protected override void OnStart() => timeleft = updateInterval;

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            // Avoids dividing by zero; while time stands still the last mean stays shown.
            return;
        }

        timeleft -= dt;
        // At scale 1 a frame of 0.02 s counts as 50; at scale 0.5, a delta of 0.01 also gives 50.
        accum += Time.Scale / dt;
        frames++;
        if (timeleft <= 0f)
        {
            // The count is at least 1 here, as it was just raised.
            fps = accum / frames;
            timeleft = updateInterval;
            accum = 0f;
            frames = 0;
        }
    }

    protected override void OnLateUpdate()
    {
        if (label != null)
        {
            label.Text = Format(fps);
        }
    }
}

/// <summary>Logs pointer down and up on its object, to find out what takes a press.</summary>
public sealed class OnPressTester : Component, Brellin.Engine.Input.IPointerDownHandler, Brellin.Engine.Input.IPointerUpHandler
{
    public void OnPointerDown(Brellin.Engine.Input.PointerEventData eventData) => Brellin.Engine.Diagnostics.EngineLog.Info("[" + Name + "] OnPointerDown()");

    public void OnPointerUp(Brellin.Engine.Input.PointerEventData eventData) => Brellin.Engine.Diagnostics.EngineLog.Info("[" + Name + "] OnPointerUp()");
}
