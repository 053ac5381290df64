using System.Numerics;

namespace Versefold.Platform.Renderers;

/// <summary>The emitter's shape, in the emitter's local space (up is +y). Lengths are world units.</summary>
public sealed class ShapeModule
{
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Circle radius; half the width of a cone's base.</summary>
    public float Radius { get; set; } = 10f;

    /// <summary>Share of the radius particles are born in, from the rim inwards: 1 fills the circle, 0 only its rim.</summary>
    public float RadiusThickness { get; set; } = 1f;

    /// <summary>A cone's spread in degrees either side of up.</summary>
    public float Angle { get; set; } = 25f;

    /// <summary>A box's width and height (z is unused on the canvas).</summary>
    public Vector3 BoxSize { get; set; } = new(100f, 100f, 0f);
}
