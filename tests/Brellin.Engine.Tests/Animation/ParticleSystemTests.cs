/*
 * Drives a 2D particle system with a fixed frame time and checks how many particles live, where
 * they are and what is drawn. Bubbles builds a system with chance and automatic emission taken
 * out, and tests then switch on the behaviour they examine. Time moves only through Tick, so
 * elapsed time is the number of ticks times 0.25 s.
 */
using System.Numerics;
using Brellin.Engine.Animation;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;
using Brellin.Engine.Testing;

namespace Brellin.Engine.Tests.Animation;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly EngineHarness _h = new() { FrameSeconds = 0.25 };

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Equal minimum and maximum values, no spread and a fixed seed make the outcome predictable:
    /// particles go straight up at 100 per second and live for 1 s.
    /// </summary>
    private ParticleSystem2D Bubbles()
    {
        var ps = new GameObject("bubbles").AddComponent<ParticleSystem2D>(p => p.PlayOnEnable = false);
        ps.SetSeed(7);
        ps.RateOverTime = 0f;
        ps.Spread = 0f;
        ps.SpeedMin = ps.SpeedMax = 100f;
        ps.LifetimeMin = ps.LifetimeMax = 1f;
        _h.Tick();
        return ps;
    }

    [Fact]
    public void Bursts_emit_on_play_and_particles_fly_fall_and_die()
    {
        var ps = Bubbles();
        ps.AddBurst(0f, 5);
        ps.Gravity = new Vector2(0, -200);
        ps.Loop = false;

        ps.Play();
        Assert.Equal(5, ps.Particles.Count);
        _h.Tick(2);
        // Taken at 0.5 s, while the particles are alive. The three further ticks bring their age
        // to 1.25 s, past the 1 s lifetime, so the list is empty by the time of the asserts.
        var p = ps.Particles[0];
        _h.Tick(3);

        Assert.Equal(0f, p.Position.X, 3);
        // Up at 100 per second against 200 per second squared, velocity first, in steps of 0.25 s: 50 × 0.25, then 0 × 0.25.
        Assert.Equal(12.5f, p.Position.Y, 3);
        Assert.Equal(0f, p.Velocity.Y, 3);
        Assert.Empty(ps.Particles);
    }

    [Fact]
    public void Rate_emission_adds_particles_over_time_and_stop_ends_emission()
    {
        var ps = Bubbles();
        ps.RateOverTime = 8f;
        // Long enough that none dies during the 2 s run, so the count equals what was emitted: 8
        // per second over four ticks of 0.25 s is 8.
        ps.LifetimeMin = ps.LifetimeMax = 10f;

        ps.Play();
        _h.Tick(4);
        var emitted = ps.Particles.Count;
        ps.Stop();
        _h.Tick(4);

        Assert.Equal(8, emitted);
        Assert.Equal(8, ps.Particles.Count);
        Assert.False(ps.IsEmitting);
        // A plain Stop ends emission only; the system still counts as playing while its particles
        // live, until a clearing stop removes them.
        Assert.True(ps.IsPlaying);
        ps.Stop(clear: true);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Colour_follows_the_particle_life_and_the_cap_holds()
    {
        var ps = Bubbles();
        ps.StartColor = Color.White;
        ps.EndColor = Color.Black.WithAlpha(0f);
        ps.MaxParticles = 3;

        ps.Emit(10);
        // Two ticks are half of the 1 s life, so colour and alpha both stand midway between start
        // and end.
        _h.Tick(2);

        Assert.Equal(3, ps.Particles.Count);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), ps.Particles[0].Color);
    }

    [Fact]
    public void A_system_set_to_play_on_enable_emits_once_active()
    {
        var obj = new GameObject("steam");
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem2D>();
        ps.RateOverTime = 4f;
        _h.Tick();
        var whileInactive = ps.IsEmitting;

        obj.SetActive(true);
        _h.Tick(4);

        Assert.False(whileInactive);
        Assert.Equal(4, ps.Particles.Count);
    }

    [Fact]
    public void Each_particle_is_drawn_as_one_quad_in_the_world_pass()
    {
        var camera = new GameObject("cam") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var ps = Bubbles();
        // This render without particles is the baseline, so quads from elsewhere in the scene
        // cancel out in the subtraction.
        var empty = new HeadlessGraphics();
        new SceneRenderer().Render(empty, Camera.Main);
        ps.Emit(4);
        _h.Tick();
        var graphics = new HeadlessGraphics();

        new SceneRenderer().Render(graphics, Camera.Main);

        Assert.Equal(4, Quads(graphics) - Quads(empty));
    }

    private static int Quads(HeadlessGraphics g) => g.Commands.Count(c => c.Kind == DrawKind.Quad);
}
