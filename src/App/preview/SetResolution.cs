using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI;
using Versefold.Shell;

namespace Versefold.Preview;

/// <summary>
/// Sizes the preview frames from the canvas width and places the side controls at a horizontal
/// offset computed from the screen size, remembering the offset for later visits.
/// </summary>
/// <remarks>
/// Stored offsets are only trusted on the phone, whose screen never changes size. Here a window
/// can be resized between runs, so the offsets are computed again on every visit and only the
/// first computation is stored. The screen is the phone-shaped viewport (<see cref="Display"/>).
/// </remarks>
public sealed class SetResolution : Component
{
    public SceneObject? BeatSlider;
    public SceneObject? RefreshBeatSlider;
    public SceneObject? SimulationSlider;
    public SceneObject? RefreshSimulationSlider;
    public SceneObject? FavParticleButton;
    public SceneObject? LayerButton;
    public Canvas? _ApplicationControllerCanvas;
    public SceneObject? BackgroundImage;
    public SceneObject? PortraitPreview;
    public SceneObject? LandscapePreview;
    public SceneObject? SquarePreview;
    public float _PreviewWidth;

    public override void Start()
    {
        CalculatePreviewSize();
        var store = DatabaseManagement.instance!;
        if (store.IsStoredResolution() != 1)
            store.StoreScreenSize();
        var offsets = CalculatePosition(Display.Width, Display.Height);
        SetPosition(offsets[0], offsets[1]);
        if (store.isStoredObjectPosition() != 1)
            store.StoreObjectPosition(offsets[0], offsets[1]);
    }

    public void CalculatePreviewSize()
    {
        var w = _ApplicationControllerCanvas?.RectTransform?.Size.X ?? 0f;
        _PreviewWidth = w;
        var narrow = w * 56.25f / 100f;
        SetSize(BackgroundImage, w, w);
        SetSize(PortraitPreview, narrow, w);
        SetSize(LandscapePreview, w, narrow);
        SetSize(SquarePreview, w, w);
    }

    /// <summary>Left and right offsets of the side controls for a screen of <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    public static float[] CalculatePosition(float w, float h)
    {
        var a = h / 1280f;
        var b = w / -720f;
        var s = a + (a + b) / -10f * 3f;
        var x = w / s;
        var r = x * 0.5f - (x - 485f) * 0.5f * 0.5f;
        return [-MathF.Abs(r), r];
    }

    public void SetPosition(float Left, float Right)
    {
        MoveX(BeatSlider, Left);
        MoveX(RefreshBeatSlider, Left);
        MoveX(FavParticleButton, Left);
        MoveX(SimulationSlider, Right);
        MoveX(RefreshSimulationSlider, Right);
        if (LayerButton != null && FavParticleButton != null)
        {
            var at = FavParticleButton.Transform.LocalPosition;
            LayerButton.Transform.LocalPosition = new Vector3(Right, at.Y, at.Z);
        }
    }

    private static void MoveX(SceneObject? control, float x)
    {
        if (control == null)
            return;
        var at = control.Transform.LocalPosition;
        control.Transform.LocalPosition = new Vector3(x, at.Y, at.Z);
    }

    private static void SetSize(SceneObject? frame, float width, float height)
    {
        if (frame?.RectTransform is { } rt)
            rt.SizeDelta = new Vector2(width, height);
    }
}
