using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;

namespace Versefold.Platform.UI;

/// <summary>
/// The root of a UI tree. A root canvas sizes its own rectangle to the surface it is drawn on
/// divided by its scale factor (from a <see cref="CanvasScaler"/> on the same object), centred
/// on its pivot, and draws its subtree in hierarchy order. A canvas inside another canvas is just
/// part of the outer one.
/// </summary>
public sealed class Canvas : Component, IDrawGroup
{
    private bool _warnedNoRect;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>With <see cref="UI.RenderMode.ScreenSpaceCamera"/>: the camera that draws this canvas.</summary>
    public Camera? WorldCamera { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Surface pixels per canvas unit, set from the canvas scaler (1 without one).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public bool IsRootCanvas
    {
        get
        {
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { Enabled: true })
                    return false;
            return true;
        }
    }

    /// <summary>The outermost enabled canvas above or at this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { Enabled: true } c)
                    root = c;
            return root;
        }
    }

    /// <summary>Where it is drawn; a camera canvas without a usable camera goes over the screen.</summary>
    public DrawGroupPlacement Placement => RenderMode switch
    {
        RenderMode.WorldSpace => DrawGroupPlacement.World,
        RenderMode.ScreenSpaceCamera when WorldCamera is { IsDestroyed: false, Enabled: true } => DrawGroupPlacement.Camera,
        _ => DrawGroupPlacement.Screen,
    };

    bool IDrawGroup.IsGroupRoot => IsRootCanvas;
    Camera? IDrawGroup.GroupCamera => Placement == DrawGroupPlacement.Camera ? WorldCamera : null;

    /// <summary>Pixels of the surface it lays out on: the screen viewport or the camera's target.</summary>
    public Vector2 SurfaceSize => Placement == DrawGroupPlacement.Camera
        ? new Vector2(WorldCamera!.PixelWidth, WorldCamera.PixelHeight)
        : new Vector2(Display.Width, Display.Height);

    public override void Awake() => UpdateLayout();
    public override void OnEnable() => UpdateLayout();
    public override void Update()
    {
        UpdateLayout();
        PointerDispatcher.Process(SceneObject.Engine);
    }

    /// <summary>Sizes the root rectangle from the surface and the scale factor.</summary>
    public void UpdateLayout()
    {
        if (!IsRootCanvas || Placement == DrawGroupPlacement.World || RectTransform is not { } rt)
            return;
        var surface = SurfaceSize;
        ScaleFactor = GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFactorFor(surface) : 1f;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = surface / ScaleFactor;
    }

    /// <summary>World (canvas units) to the pixels of a surface of the given size, y down.</summary>
    public Matrix4x4 WorldToSurface(int width, int height)
    {
        if (Placement == DrawGroupPlacement.World || RectTransform is not { } rt)
            return Matrix4x4.Identity;
        var size = rt.Size;
        var scale = MathF.Min(width / MathF.Max(size.X, 1e-3f), height / MathF.Max(size.Y, 1e-3f));
        Matrix4x4.Invert(rt.WorldMatrix, out var toCanvas);
        return toCanvas * Matrix4x4.CreateScale(scale, -scale, 1f) * Matrix4x4.CreateTranslation(width / 2f, height / 2f, 0f);
    }

    public void DrawGroup(RenderContext context)
    {
        if (RectTransform == null && !_warnedNoRect)
        {
            _warnedNoRect = true;
            Log.Info($"{this}: a canvas needs a rect object; drawn without layout");
        }
        var drawContext = context;
        if (Placement != DrawGroupPlacement.World)
        {
            UpdateLayout();
            var size = RectTransform?.Size ?? Vector2.One;
            drawContext = context.With(WorldToSurface(context.TargetWidth, context.TargetHeight),
                MathF.Min(context.TargetWidth / MathF.Max(size.X, 1e-3f), context.TargetHeight / MathF.Max(size.Y, 1e-3f)));
        }
        HierarchyDrawer.DrawContents(SceneObject, drawContext);
    }
}
