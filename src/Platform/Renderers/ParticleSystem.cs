using System.Numerics;
using Versefold.Platform.Core;

namespace Versefold.Platform.Renderers;

/// <summary>
/// Emits and simulates particles; a <see cref="ParticleSystemRenderer"/> on the same object draws
/// them. Every frame advances by the frame time × <see cref="MainModule.SimulationSpeed"/>. Random
/// start values come from <see cref="RandomSource"/>, so a seeded run repeats exactly. Particles live
/// in one array reserved for <see cref="MainModule.MaxParticles"/>: a frame allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _emitDebt;
    private float _clock;

    public MainModule Main { get; set; } = new();
    public EmissionModule Emission { get; set; } = new();
    public ShapeModule Shape { get; set; } = new();
    public NoiseModule Noise { get; set; } = new();
    public SizeOverLifetimeModule SizeOverLifetime { get; set; } = new();
    public ColorOverLifetimeModule ColorOverLifetime { get; set; } = new();

    public int ParticleCount => _count;
    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }

    /// <summary>Seconds of simulation time into the current cycle.</summary>
    public float Time => _time;

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public override void Start()
    {
        if (Main.PlayOnAwake && !IsPlaying)
            Play();
    }

    /// <summary>Starts emitting from the beginning of a cycle (a playing system carries on).</summary>
    public void Play()
    {
        if (IsEmitting)
            return;
        IsPlaying = IsEmitting = true;
        _time = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles play out (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
            Clear();
        IsPlaying = _count > 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var toWorld = SpawnMatrix();
        for (var i = Math.Min(count, Free); i > 0; i--)
            Spawn(toWorld, 0f);
    }

    public override void Update()
    {
        var dt = Core.Time.DeltaTime * Main.SimulationSpeed;
        if (dt <= 0f)
            return;
        EnsureCapacity();
        _clock += dt;
        Simulate(dt);
        if (IsEmitting)
            AdvanceEmission(dt);
        if (!IsEmitting && _count == 0)
            IsPlaying = false;
    }

    private void EnsureCapacity()
    {
        if (_particles.Length != Main.MaxParticles)
        {
            Array.Resize(ref _particles, Main.MaxParticles);
            _count = Math.Min(_count, _particles.Length);
        }
    }

    private void Simulate(float dt)
    {
        var gravity = GravityInSimulationSpace(dt);
        var drag = Main.Drag > 0f ? MathF.Max(0f, 1f - Main.Drag * dt) : 1f;
        var noise = Noise.Enabled ? Noise : null;
        var scroll = noise != null ? noise.ScrollSpeed * _clock : 0f;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * drag;
            p.Position += p.Velocity * dt;
            if (noise != null)
                p.Position += NoiseOffset(noise, in p, scroll) * dt;
        }
    }

    private static Vector2 NoiseOffset(NoiseModule noise, in Particle p, float scroll)
    {
        var f = noise.Frequency;
        var field = NoiseField.Sample(p.Position.X * f + scroll, p.Position.Y * f);
        var t = p.NormalizedAge;
        if (!noise.SeparateAxes)
            return field * noise.Strength.Evaluate(t);
        return new Vector2(field.X * noise.StrengthX.Evaluate(t), field.Y * noise.StrengthY.Evaluate(t));
    }

    /// <summary>This frame's gravity step, turned into the emitter's frame when particles live there.</summary>
    private Vector2 GravityInSimulationSpace(float dt)
    {
        var step = new Vector2(0f, -Main.Gravity * dt);
        if (step == Vector2.Zero || Main.SimulationSpace == SimulationSpace.World)
            return step;
        return Matrix4x4.Invert(Transform.WorldMatrix, out var toLocal) ? Vector2.TransformNormal(step, toLocal) : step;
    }

    private void AdvanceEmission(float dt)
    {
        var from = _time;
        _time += dt;
        var toWorld = SpawnMatrix();
        if (Emission.Enabled)
            EmitAtRate(dt, toWorld);
        var duration = MathF.Max(Main.Duration, 0.0001f);
        while (_time >= duration)
        {
            if (Emission.Enabled)
                EmitBursts(from, duration, _time - duration, toWorld);
            if (!Main.Loop)
            {
                IsEmitting = false;
                return;
            }
            _time -= duration;
            from = 0f;
        }
        if (Emission.Enabled)
            EmitBursts(from, _time, 0f, toWorld);
    }

    private void EmitAtRate(float dt, Matrix4x4 toWorld)
    {
        var rate = Emission.RateOverTime;
        if (rate <= 0f)
            return;
        _emitDebt += rate * dt;
        var due = (int)MathF.Min(MathF.Floor(_emitDebt), int.MaxValue);
        _emitDebt -= due;
        // Past the cap only the newest fit; particle j fell due (due - 1 - j + debt) / rate before the frame's end.
        for (var j = Math.Max(0, due - Free); j < due; j++)
            Spawn(toWorld, (due - 1 - j + _emitDebt) / rate);
    }

    /// <summary>Bursts due in [from, to) of the cycle; <paramref name="lateBy"/> is how far past <paramref name="to"/> the frame ends.</summary>
    private void EmitBursts(float from, float to, float lateBy, Matrix4x4 toWorld)
    {
        foreach (var burst in Emission.Bursts)
        {
            var interval = MathF.Max(burst.Interval, 0.0001f);
            // Repeats k = first .. last - 1 fall in the window: at = burst.Time + k × interval.
            var first = Math.Max(0, (int)MathF.Ceiling((from - burst.Time) / interval));
            var last = Math.Max(0, (int)MathF.Ceiling((to - burst.Time) / interval));
            if (burst.Cycles > 0)
                last = Math.Min(last, burst.Cycles);
            for (var k = first; k < last && Free > 0; k++)
            {
                var age = to - (burst.Time + k * interval) + lateBy;
                for (var n = Math.Min(burst.Count, Free); n > 0; n--)
                    Spawn(toWorld, age);
            }
        }
    }

    private int Free => _particles.Length - _count;

    /// <summary>Emitter space to simulation space: identity when particles live in the emitter's frame.</summary>
    private Matrix4x4 SpawnMatrix() =>
        Main.SimulationSpace == SimulationSpace.World ? Transform.WorldMatrix : Matrix4x4.Identity;

    private void Spawn(Matrix4x4 toSimulation, float age)
    {
        if (_count >= _particles.Length)
            return;
        var (position, direction) = ShapeSample();
        var lifetime = Main.StartLifetime.Pick();
        if (lifetime <= 0f || age >= lifetime)
            return;
        var speed = Main.StartSpeed.Pick();
        var velocity = Vector2.TransformNormal(direction * speed, toSimulation);
        ref var p = ref _particles[_count++];
        p.Position = Vector2.Transform(position, toSimulation) + velocity * age;
        p.Velocity = velocity;
        p.Age = age;
        p.Lifetime = lifetime;
        p.Size = Main.StartSize.Pick();
        p.Color = StartColor();
    }

    private Color StartColor()
    {
        if (Main.StartColorMax is not { } max)
            return Main.StartColor;
        var a = Main.StartColor;
        var k = RandomSource.Value;
        return new Color(a.R + (max.R - a.R) * k, a.G + (max.G - a.G) * k, a.B + (max.B - a.B) * k, a.A + (max.A - a.A) * k);
    }

    /// <summary>A birth position and unit direction in the emitter's local space.</summary>
    private (Vector2 Position, Vector2 Direction) ShapeSample()
    {
        var shape = Shape;
        switch (shape.Shape)
        {
            case ParticleShape.Point:
                return (Vector2.Zero, Direction(RandomSource.Range(0f, MathF.Tau)));
            case ParticleShape.Circle:
                var angle = RandomSource.Range(0f, MathF.Tau);
                var thickness = Math.Clamp(shape.RadiusThickness, 0f, 1f);
                // Uniform over the annulus between (1 - thickness) × radius and the radius.
                var inner = 1f - thickness;
                var r = shape.Radius * MathF.Sqrt(RandomSource.Range(inner * inner, 1f));
                var outwards = Direction(angle);
                return (outwards * r, outwards);
            case ParticleShape.Box:
                var size = shape.BoxSize;
                return (new Vector2(RandomSource.Range(-0.5f, 0.5f) * size.X, RandomSource.Range(-0.5f, 0.5f) * size.Y), Vector2.UnitY);
            default:
                var spread = shape.Angle * (MathF.PI / 180f);
                var across = RandomSource.Range(-1f, 1f);
                // Particles off-centre lean outwards, as from the mouth of a cone.
                var lean = spread * across * 0.75f;
                var jitter = RandomSource.Range(-0.25f, 0.25f) * spread;
                return (new Vector2(across * shape.Radius, 0f), Direction(MathF.PI * 0.5f - lean - jitter));
        }
    }

    private static Vector2 Direction(float radians) => new(MathF.Cos(radians), MathF.Sin(radians));
}
