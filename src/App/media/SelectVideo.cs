using Versefold.Platform.Core;
using Versefold.Platform.UI;

namespace Versefold.Media;

/// <summary>The video selector and video geometry.</summary>
public sealed class SelectVideo : Component
{
    public static SelectVideo? instance;

    public RawImage? VideoRendererBack;
    public RawImage? _SetFitTOScale;
    public RawImage? _SetOriginal;
    public RawImage? _SetStretch;

    public override void Awake() => instance = this;

    // The video background fills these in; until then there is never a video to clear or fit.
    public void ClearVideo(string ignored) { }
    public void FitToScreen(string ignored) { }
    public void Fill(string ignored) { }
    public void Stretch(string ignored) { }
}
