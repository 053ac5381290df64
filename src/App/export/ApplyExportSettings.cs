using Versefold.Platform.Core;
using Versefold.Platform.UI;

namespace Versefold.Export;

/// <summary>
/// The export screen's controller. So far only its video surfaces, which the video player
/// controller points at the export's video picture before it asks for the rebuild.
/// </summary>
public sealed class ApplyExportSettings : Component
{
    public static ApplyExportSettings? instance;

    public RawImage? _VideoRendererBack;
    public RawImage? _SetOriginal;
    public RawImage? _SetFitTOScale;
    public RawImage? _SetStretch;

    public override void Awake() => instance = this;

    /// <summary>Rebuilds the template for the export.</summary>
    public void Apply() => Log.Info("Apply: the export rebuild is not in this build yet");
}
