/*
 * Registers the recording driver, both capture-side components and the screen's other kinds with
 * the registry the caller passes in, keeping no state itself.
 */
using Versefold.Platform.Scenes;

namespace Versefold.Export;

/// <summary>The export screen's component kinds.</summary>
public static class ExportKinds
{
    public static void Register(ComponentRegistry kinds)
    {
        kinds.Register<ApplyExportSettings>();
        kinds.Register<ReplayCam>();
        kinds.Register<CaptureController>();
        kinds.Register<Capture>();
        kinds.Register<WaterMark>();
        kinds.Register<takeScreenShot>();
    }
}
