using System.Numerics;

namespace Versefold.Platform.Graphics;

/// <summary>
/// Where a texture's pixels are on the GPU: a GL texture and the part of it that holds them
/// (texture coordinates 0..1 map to Offset + uv × Scale). <see cref="Solid"/> is the coordinate of
/// an opaque white texel of that GL texture, when it has one.
/// </summary>
internal readonly record struct GpuRegion(uint Id, Vector2 Offset, Vector2 Scale, Vector2? Solid)
{
    public static GpuRegion Whole(uint id, Vector2? solid = null) => new(id, Vector2.Zero, Vector2.One, solid);
}
