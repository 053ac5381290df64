using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Color = Versefold.Platform.Core.Color;
using Material = Versefold.Platform.Renderers.Material;

namespace Versefold.Platform.Renderers;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as soft sprites, tinted by
/// its own material's "_TintColor". Minimum and maximum sizes are fractions of the target's larger
/// side, so a particle never shrinks below (or grows past) that on screen.
/// </summary>
public sealed class ParticleSystemRenderer : Component, IDrawable
{
    private Material _material = new() { Name = "Particles" };

    /// <summary>This renderer's own material: assigning one stores a copy, so renderers never share a tint.</summary>
    public Material Material
    {
        get => _material;
        set => _material = value == null ? new Material { Name = "Particles" } : new Material(value);
    }

    public float MinParticleSize { get; set; }
    public float MaxParticleSize { get; set; } = 0.5f;

    public SpriteShape Sprite { get; set; } = SpriteShape.Glow;
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Stretched length = size × <see cref="LengthScale"/> + speed × <see cref="VelocityScale"/> (speed in units per second).</summary>
    public float LengthScale { get; set; } = 2f;
    public float VelocityScale { get; set; } = 0.04f;

    /// <summary>Additive suits light-like particles; otherwise they are alpha blended.</summary>
    public bool Additive { get; set; } = true;

    public void Draw(RenderContext context)
    {
        if (!SpriteDrawing.CanDraw || GetComponent<ParticleSystem>() is not { ParticleCount: > 0 } system)
            return;
        var tint = Material.TintColor;
        if (tint.A <= 0f)
            return;
        var toTarget = system.Main.SimulationSpace == SimulationSpace.Local
            ? Transform.WorldMatrix * context.WorldToTarget
            : context.WorldToTarget;
        var frame = new Frame(this, system, context, toTarget, tint);
        Raylib.BeginBlendMode(Additive ? BlendMode.Additive : BlendMode.Alpha);
        foreach (ref readonly var p in system.Particles)
            DrawParticle(in frame, in p);
        Raylib.EndBlendMode();
    }

    private void DrawParticle(in Frame f, in Particle p)
    {
        var t = p.NormalizedAge;
        var colour = f.Tint;
        colour = Multiply(colour, p.Color);
        if (f.ColorOverLifetime != null)
            colour = Multiply(colour, f.ColorOverLifetime.Evaluate(t));
        var ray = SpriteDrawing.ToRay(colour);
        if (ray.A == 0)
            return;
        var size = ClampSize(f, SizeAt(f.SizeOverLifetime, t) * (p.Size * f.Scale));
        var centre = Vector2.Transform(p.Position, f.ToTarget);
        if (RenderMode == ParticleRenderMode.Billboard)
        {
            if (!SpriteDrawing.OffTarget(f.Context, centre, MathF.Max(size.X, size.Y)))
                SpriteDrawing.Sprite(Sprite, centre, size.X, size.Y, 0f, ray);
            return;
        }
        var velocity = Vector2.TransformNormal(p.Velocity, f.ToTarget);
        var speed = velocity.Length();
        var length = size.X * LengthScale + speed * VelocityScale;
        if (SpriteDrawing.OffTarget(f.Context, centre, MathF.Max(length, size.Y)))
            return;
        var angle = speed > 1e-4f ? MathF.Atan2(velocity.Y, velocity.X) * (180f / MathF.PI) : 0f;
        SpriteDrawing.Sprite(Sprite, centre, length, size.Y, angle, ray);
    }

    private static Vector2 SizeAt(SizeOverLifetimeModule? module, float t)
    {
        if (module == null)
            return Vector2.One;
        var x = module.X.Evaluate(t);
        return module.SeparateAxes ? new Vector2(x, module.Y.Evaluate(t)) : new Vector2(x, x);
    }

    /// <summary>Keeps the larger axis within the limits, scaling both so the shape holds.</summary>
    private static Vector2 ClampSize(in Frame f, Vector2 size)
    {
        var largest = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Y));
        if (largest < f.MinSize)
            return largest <= 0f ? new Vector2(f.MinSize) : size * (f.MinSize / largest);
        if (f.MaxSize > 0f && largest > f.MaxSize)
            return size * (f.MaxSize / largest);
        return size;
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>What every particle of one draw shares, worked out once.</summary>
    private readonly struct Frame
    {
        public Frame(ParticleSystemRenderer renderer, ParticleSystem system, RenderContext context, Matrix4x4 toTarget, Color tint)
        {
            Context = context;
            ToTarget = toTarget;
            Tint = tint;
            Scale = context.PixelsPerUnit * SpriteDrawing.PlaneScale(renderer.Transform);
            var larger = MathF.Max(context.TargetWidth, context.TargetHeight);
            MinSize = MathF.Max(0f, renderer.MinParticleSize) * larger;
            MaxSize = MathF.Max(renderer.MaxParticleSize * larger, MinSize);
            SizeOverLifetime = system.SizeOverLifetime.Enabled ? system.SizeOverLifetime : null;
            ColorOverLifetime = system.ColorOverLifetime.Enabled ? system.ColorOverLifetime : null;
        }

        public RenderContext Context { get; }
        public Matrix4x4 ToTarget { get; }
        public Color Tint { get; }
        public float Scale { get; }
        public float MinSize { get; }
        public float MaxSize { get; }
        public SizeOverLifetimeModule? SizeOverLifetime { get; }
        public ColorOverLifetimeModule? ColorOverLifetime { get; }
    }
}
