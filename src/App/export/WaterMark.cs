using Versefold.Platform.Core;
using Versefold.Shell;

namespace Versefold.Export;

/// <summary>The app's mark in one corner of the export, chosen at random, unless the user had it removed.</summary>
public sealed class WaterMark : Component
{
    public SceneObject? TopLeft;
    public SceneObject? TopRight;

    public override void Start()
    {
        if (ExportController.instance is { IsWatermarkRemoved: true })
        {
            TopLeft?.SetActive(false);
            TopRight?.SetActive(false);
            return;
        }
        var right = RandomSource.Range(0, 2) == 1;
        TopLeft?.SetActive(!right);
        TopRight?.SetActive(right);
    }
}
