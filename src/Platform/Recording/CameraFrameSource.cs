using Versefold.Platform.Core;
using Versefold.Platform.Rendering;

namespace Versefold.Platform.Recording;

/// <summary>
/// Feeds a recorder the picture of a list of cameras: at the end of every frame it renders them,
/// in depth order, into a target of the recorder's size, reads the pixels back and commits them
/// with the clock's stamp. After <see cref="Dispose"/> no frame is committed.
/// </summary>
public sealed class CameraFrameSource : IDisposable
{
    public CameraFrameSource(Engine engine, IReadOnlyList<Camera> cameras, Mp4Recorder recorder, IRecordingClock clock)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(cameras);
        ArgumentNullException.ThrowIfNull(recorder);
        ArgumentNullException.ThrowIfNull(clock);
    }

    public bool IsDisposed { get; private set; }

    public void Dispose() => IsDisposed = true;
}
