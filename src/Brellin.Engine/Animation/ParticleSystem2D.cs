using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Rendering;

namespace Brellin.Engine.Animation;

/// <summary>One live particle. Position and velocity are in world units (or local units when not simulating in world space).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float AngularVelocity;
    public Color Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A timed burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A small particle system: continuous and burst emission, lifetime, start speed in a cone,
/// gravity, colour and size over life. Drawn as sprites (or solid squares) in the world pass.
/// </summary>
public sealed class ParticleSystem2D : Renderer
{
    private readonly List<Particle> _particles = [];
    private readonly List<ParticleBurst> _bursts = [];
    private Random _random = new();
    private float _cycleTime;
    private float _emitDebt;

    public Sprite? Sprite { get; set; }

    /// <summary>Start emitting whenever the component becomes enabled and active.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Particles keep their world position when the emitter moves (true) or move with it (false).</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    public float RateOverTime { get; set; } = 10f;

    /// <summary>Length of one emission cycle; bursts repeat every cycle while <see cref="Loop"/>.</summary>
    public float CycleDuration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    public float LifetimeMin { get; set; } = 1f;

    public float LifetimeMax { get; set; } = 1f;

    public float SpeedMin { get; set; } = 100f;

    public float SpeedMax { get; set; } = 100f;

    /// <summary>Degrees, counter-clockwise from +x (90 = up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full cone angle in degrees around <see cref="Direction"/>.</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>World units per second squared (y up, so gravity is negative y).</summary>
    public Vector2 Gravity { get; set; }

    public float SizeMin { get; set; } = 16f;

    public float SizeMax { get; set; } = 16f;

    /// <summary>Size multiplier at the end of life (1 keeps the size).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public float AngularVelocityMin { get; set; }

    public float AngularVelocityMax { get; set; }

    public int MaxParticles { get; set; } = 500;

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || _particles.Count > 0;

    public IReadOnlyList<Particle> Particles => _particles;

    protected override RenderSpace DefaultSpace => RenderSpace.World;

    /// <summary>A fixed seed gives the same particles every run (tests, screenshots).</summary>
    public void SetSeed(int seed) => _random = new Random(seed);

    public void AddBurst(float time, int count) => _bursts.Add(new ParticleBurst(time, count));

    public void Play()
    {
        IsEmitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        FireBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            _particles.Add(Spawn());
        }
    }

    /// <summary>Advances the simulation; the engine calls it once a frame.</summary>
    public void Step(float deltaSeconds)
    {
        var dt = Math.Max(0f, deltaSeconds);
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            p.Color = Interpolate.Lerp(StartColor, EndColor, p.NormalizedAge);
            _particles[i] = p;
        }

        if (!IsEmitting || dt <= 0f)
        {
            return;
        }

        _emitDebt += RateOverTime * dt;
        var whole = (int)_emitDebt;
        _emitDebt -= whole;
        Emit(whole);

        var from = _cycleTime;
        _cycleTime += dt;
        FireBursts(from, Math.Min(_cycleTime, CycleDuration));
        if (_cycleTime >= CycleDuration)
        {
            if (Loop && CycleDuration > 0f)
            {
                _cycleTime %= CycleDuration;
                FireBursts(-1f, _cycleTime);
            }
            else
            {
                IsEmitting = false;
            }
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnUpdate() =>
        Step(UseUnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.DeltaTime);

    protected internal override void Draw(RenderContext context, float opacity)
    {
        ArgumentNullException.ThrowIfNull(context);
        var toScreen = SimulateInWorldSpace ? context.WorldToScreen : context.LocalToScreen(Transform);
        var unit = new Rect(-0.5f, -0.5f, 1f, 1f);
        foreach (var p in _particles)
        {
            var size = p.Size * Interpolate.Lerp(1f, EndSizeFactor, p.NormalizedAge);
            var m = Matrix3x2.CreateScale(size) * Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * toScreen;
            var tint = p.Color * Color;
            context.DrawSprite(Sprite, m, unit, tint.WithAlpha(tint.A * opacity));
        }
    }

    protected override void CopyFrom(Component source)
    {
        // A copy starts with no particles of its own.
        _particles.Clear();
        _random = new Random();
    }

    private void FireBursts(float from, float to)
    {
        foreach (var burst in _bursts)
        {
            if (burst.Time > from && burst.Time <= to)
            {
                Emit(burst.Count);
            }
        }
    }

    private Particle Spawn()
    {
        var angle = (Direction + ((Next() - 0.5f) * Spread)) * MathF.PI / 180f;
        var speed = Range(SpeedMin, SpeedMax);
        return new Particle
        {
            Position = SimulateInWorldSpace ? Transform.Position : Vector2.Zero,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = Math.Max(1e-3f, Range(LifetimeMin, LifetimeMax)),
            Size = Range(SizeMin, SizeMax),
            AngularVelocity = Range(AngularVelocityMin, AngularVelocityMax),
            Color = StartColor,
        };
    }

    private float Range(float min, float max) => min + ((max - min) * Next());

    private float Next() => (float)_random.NextDouble();
}
