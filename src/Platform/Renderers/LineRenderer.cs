using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Color = Versefold.Platform.Core.Color;
using RayColor = Raylib_cs.Color;

namespace Versefold.Platform.Renderers;

/// <summary>
/// A polyline through <see cref="Positions"/>, <see cref="Width"/> world units wide, in one colour,
/// with mitred joints and a one-pixel feathered edge. Points are world positions unless
/// <see cref="UseWorldSpace"/> is false, when they are local to the object.
/// </summary>
public sealed class LineRenderer : Component, IDrawable
{
    private const float Feather = 1f;
    private const float MiterLimit = 2.5f;

    private Vector3[] _positions = [];
    private Vector2[] _points = [];
    private int _pointCount;

    public float Width { get; set; } = 4f;
    public Color Color { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Additive suits glowing lines; otherwise the line is alpha blended.</summary>
    public bool Additive { get; set; }

    public Vector3[] Positions
    {
        get => _positions;
        set => _positions = value ?? [];
    }

    /// <summary>Growing keeps the points there are and adds points at the origin; shrinking drops the last.</summary>
    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            if (value != _positions.Length)
                Array.Resize(ref _positions, Math.Max(0, value));
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Sets point <paramref name="index"/>; an index past the end grows the line to reach it.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= _positions.Length)
            PositionCount = index + 1;
        _positions[index] = position;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void Draw(RenderContext context)
    {
        if (!SpriteDrawing.CanDraw || _positions.Length < 2 || Width <= 0f || Color.A <= 0f)
            return;
        var count = _pointCount = ProjectPoints(context);
        if (count < 2)
            return;
        var halfWidth = Width * context.PixelsPerUnit * 0.5f;
        // Thinner than a pixel: keep one pixel and fade instead, so the line never breaks up.
        var coverage = MathF.Min(1f, halfWidth * 2f);
        halfWidth = MathF.Max(halfWidth, 0.5f);
        var solid = SpriteDrawing.ToRay(Color, coverage);
        var edge = solid with { A = 0 };
        Raylib.BeginBlendMode(Additive ? BlendMode.Additive : BlendMode.Alpha);
        Quads.Begin((count - 1) * 3);
        for (var i = 0; i + 1 < count; i++)
            DrawSegment(i, halfWidth, solid, edge);
        Quads.End();
        Raylib.EndBlendMode();
    }

    /// <summary>Target-space points with repeated points dropped (they have no direction).</summary>
    private int ProjectPoints(RenderContext context)
    {
        if (_points.Length < _positions.Length)
            _points = new Vector2[_positions.Length];
        var toTarget = UseWorldSpace ? context.WorldToTarget : Transform.WorldMatrix * context.WorldToTarget;
        var count = 0;
        foreach (var position in _positions)
        {
            var p = Vector3.Transform(position, toTarget);
            var point = new Vector2(p.X, p.Y);
            if (count == 0 || Vector2.DistanceSquared(point, _points[count - 1]) > 1e-6f)
                _points[count++] = point;
        }
        return count;
    }

    private void DrawSegment(int i, float halfWidth, RayColor solid, RayColor edge)
    {
        var a = _points[i];
        var b = _points[i + 1];
        var na = JointNormal(i);
        var nb = JointNormal(i + 1);
        var outer = halfWidth + Feather * 0.5f;
        var inner = MathF.Max(halfWidth - Feather * 0.5f, 0f);
        // Across the line: feathered edge, solid core, feathered edge.
        Quads.Solid(a - na * outer, edge, b - nb * outer, edge, b - nb * inner, solid, a - na * inner, solid);
        Quads.Solid(a - na * inner, solid, b - nb * inner, solid, b + nb * inner, solid, a + na * inner, solid);
        Quads.Solid(a + na * inner, solid, b + nb * inner, solid, b + nb * outer, edge, a + na * outer, edge);
    }

    /// <summary>The offset direction at a point, lengthened at a bend so the sides stay parallel.</summary>
    private Vector2 JointNormal(int i)
    {
        var last = _pointCount - 1;
        var before = i > 0 ? Normal(_points[i - 1], _points[i]) : Normal(_points[i], _points[i + 1]);
        var after = i < last ? Normal(_points[i], _points[i + 1]) : before;
        var sum = before + after;
        if (sum.LengthSquared() < 1e-6f)
            return before;
        var miter = Vector2.Normalize(sum);
        var length = 1f / MathF.Max(Vector2.Dot(miter, before), 1f / MiterLimit);
        return miter * length;
    }

    private static Vector2 Normal(Vector2 from, Vector2 to)
    {
        var d = Vector2.Normalize(to - from);
        return new Vector2(-d.Y, d.X);
    }
}
