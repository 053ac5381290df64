using Versefold.Platform.Core;

namespace Versefold.Media;

/// <summary>The video player controller.</summary>
public sealed class VCR : Component
{
    public static VCR? instance;
    public override void Awake() => instance = this;

    // The video player controller fills these in; until then no player exists to steer.
    public void OnPlayButton() { }
    public void OnPauseButton() { }
    public void OnVideoSeekSlider() { }
}
