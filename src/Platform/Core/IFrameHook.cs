namespace Versefold.Platform.Core;

/// <summary>
/// A platform service stepped by the frame loop itself (audio mixer, video decoders, recorders):
/// <see cref="BeginFrame"/> before host messages, <see cref="Render"/> when the cameras draw,
/// <see cref="EndFrame"/> after the end-of-frame routines.
/// </summary>
public interface IFrameHook
{
    void BeginFrame(Engine engine) { }
    void Render(Engine engine) { }
    void EndFrame(Engine engine) { }
}
