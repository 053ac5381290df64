using System.Numerics;
using Versefold.Platform.Core;

namespace Versefold.Platform.Renderers;

/// <summary>One live particle, in the system's simulation space.</summary>
internal struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    public readonly float NormalizedAge => Age / Lifetime;
}
