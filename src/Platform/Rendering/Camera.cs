using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;

namespace Versefold.Platform.Rendering;

/// <summary>
/// Draws its own subtree, and the camera-mode canvases that name it, into its target texture or
/// onto the screen. Orthographic: the view is centred on the camera and is
/// 2 × <see cref="OrthographicSize"/> world units high. The compositor renders every enabled
/// camera once a frame in <see cref="Depth"/> order; <see cref="Render"/> renders one at once.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>
    /// Kept layers for each size of target it draws into (its own, and a recorder's when it draws
    /// the camera itself): the targets a recording takes turns with share one kept picture.
    /// </summary>
    private readonly Dictionary<(int Width, int Height, RenderTextureFormat Format), LayerCache> _kept = new();

    public RenderTexture? TargetTexture { get; set; }
    public Color BackgroundColor { get; set; } = Color.Black;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Cameras render from low to high depth; equal depths in hierarchy order.</summary>
    public float Depth { get; set; }

    /// <summary>Half the view's height in world units (640 shows the 1280-unit canvas).</summary>
    public float OrthographicSize { get; set; } = 640f;

    /// <summary>Raised after each render, after the <see cref="IPostRender"/> components of the object.</summary>
    public event Action<Camera>? PostRender;

    /// <summary>
    /// Set while nothing but the window looks at its target and a recorder draws the camera itself:
    /// on frames the window does not present it renders without drawing.
    /// </summary>
    internal bool DrawnOnlyWhenShown { get; set; }

    /// <summary>How many times this camera has rendered (headless too).</summary>
    public int RenderCount { get; private set; }

    public int PixelWidth => TargetTexture?.Width ?? Display.Width;
    public int PixelHeight => TargetTexture?.Height ?? Display.Height;
    public float PixelsPerUnit => PixelHeight / (2f * MathF.Max(OrthographicSize, 1e-3f));

    /// <summary>World units (y up) to target pixels (origin top-left, y down).</summary>
    public Matrix4x4 WorldToTargetMatrix => WorldToTargetFor(PixelWidth, PixelHeight);

    private Matrix4x4 WorldToTargetFor(int width, int height)
    {
        var world = Transform.WorldMatrix;
        var angle = MathF.Atan2(world.M12, world.M11);
        var ppu = height / (2f * MathF.Max(OrthographicSize, 1e-3f));
        return Matrix4x4.CreateTranslation(-world.Translation)
               * Matrix4x4.CreateRotationZ(-angle)
               * Matrix4x4.CreateScale(ppu, -ppu, 1f)
               * Matrix4x4.CreateTranslation(width / 2f, height / 2f, 0f);
    }

    public Vector2 WorldToTargetPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToTargetMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Renders now into the target texture, or into the screen's viewport.</summary>
    public void Render() => Render(FrameScan.Of(SceneObject.Engine), !SceneObject.Engine.SkipDrawing);

    internal void Render(FrameScan scan, bool draw = true)
    {
        if (draw && Draw2D.CanDraw)
            DrawInto(TargetTexture is { } rt ? Surface.Of(rt) : ScreenSurface(), scan);
        RenderCount++;
        foreach (var c in SceneObject.Components.ToArray())
            if (c is IPostRender hook && c.Enabled && !c.IsDestroyed)
                hook.OnPostRender(this);
        PostRender?.Invoke(this);
    }

    /// <summary>Clears and draws into a surface, without the post-render hooks.</summary>
    internal void DrawInto(Surface surface, FrameScan scan)
    {
        if (surface.Texture is { } texture && !texture.Create())
            return;
        // Under software GL the picture kept last frame goes in as pixels, in place of the clear and its copy.
        var uploaded = ClearFlags == CameraClearFlags.SolidColor && surface.Texture is { } target &&
                       _kept.TryGetValue(KeyOf(target), out var kept) && kept.TryUpload(target, BackgroundColor);
        SurfaceStack.Push(surface);
        try
        {
            if (ClearFlags == CameraClearFlags.SolidColor && !uploaded)
                SurfaceStack.Clear(BackgroundColor);
            var context = RenderContext.For(surface, this, WorldToTargetFor(surface.Width, surface.Height),
                surface.Height / (2f * MathF.Max(OrthographicSize, 1e-3f)));
            var drawings = HierarchyDrawer.List(() =>
            {
                var drawn = new HashSet<IDrawGroup>();
                HierarchyDrawer.DrawTree(SceneObject, context, drawn);
                foreach (var group in scan.CameraGroups.Where(g => g.GroupCamera == this && !drawn.Contains(g)).OrderBy(g => g.SortingOrder))
                    group.DrawGroup(context);
            });
            var cover = LastCover(drawings);
            for (var i = 0; i < cover; i++)
                if (drawings[i].Drawable is not IOpaqueCover)
                {
                    HierarchyDrawer.Draw(drawings[i]);
                    uploaded = false; // drawn over the uploaded picture: the copy must cover it again
                }
            if (PictureStart(cover, surface) is { } start)
                KeptFor(surface.Texture!).Draw(surface, drawings, cover, start, uploaded);
            else
                for (var i = cover; i < drawings.Count; i++)
                    HierarchyDrawer.Draw(drawings[i]);
        }
        finally
        {
            SurfaceStack.Pop();
        }
    }

    /// <summary>
    /// What the picture of a draw into a target starts from, for the kept layers: an opaque
    /// cover, or the camera's clear. Null when it starts from what others drew there (no clear)
    /// or it draws onto the screen.
    /// </summary>
    private object? PictureStart(int cover, Surface surface)
    {
        if (surface.Texture == null)
            return null;
        if (cover > 0)
            return CoverStart;
        return ClearFlags == CameraClearFlags.SolidColor ? BackgroundColor : null;
    }

    private static readonly object CoverStart = new();

    /// <summary>Drawings at the bottom of its last draw that came from the kept picture or went into it.</summary>
    internal int KeptLayers => TargetTexture != null && _kept.TryGetValue(KeyOf(TargetTexture), out var kept) ? kept.Kept : 0;

    /// <summary>Frames whose kept picture went into its own target as pixels (software GL).</summary>
    internal int KeptUploads => TargetTexture != null && _kept.TryGetValue(KeyOf(TargetTexture), out var kept) ? kept.Uploads : 0;

    /// <summary>Sizes of target a camera keeps layers for at once.</summary>
    private const int KeptSizes = 3;

    private static (int Width, int Height, RenderTextureFormat Format) KeyOf(RenderTexture target) => (target.Width, target.Height, target.Format);

    private LayerCache KeptFor(RenderTexture target)
    {
        if (_kept.TryGetValue(KeyOf(target), out var kept))
            return kept;
        if (_kept.Count >= KeptSizes)
            ForgetKeptLayers();
        return _kept[KeyOf(target)] = new LayerCache();
    }

    private void ForgetKeptLayers()
    {
        foreach (var kept in _kept.Values)
            kept.Dispose();
        _kept.Clear();
    }

    public override void OnDestroy() => ForgetKeptLayers();

    /// <summary>
    /// The last drawing that paints the whole target opaquely (0 when none does). The UI graphics
    /// before it are left out: their drawing changes nothing but pixels it would paint over. Other
    /// drawables are still drawn, for what their drawing does besides (a renderer keeping its state).
    /// </summary>
    private static int LastCover(List<HierarchyDrawer.Drawing> drawings)
    {
        for (var i = drawings.Count - 1; i > 0; i--)
            if (drawings[i].Drawable is IOpaqueCover cover && cover.HidesTarget(drawings[i].Context))
                return i;
        return 0;
    }

    internal static Surface ScreenSurface()
    {
        var v = Display.Viewport;
        return new Surface(null, (int)v.X, (int)v.Y, (int)v.Width, (int)v.Height);
    }
}
