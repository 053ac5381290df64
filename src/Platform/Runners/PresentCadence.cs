namespace Versefold.Platform.Runners;

/// <summary>
/// Whether a frame is presented: every frame, but on a fixed step once an interval of frame time
/// (<see cref="Rendering.Display.PresentInterval"/>). Counted in frame time, not wall
/// time, so the frames that draw the window are the same on every run: what they draw (text at
/// the window's size, say) shapes what later frames draw (the glyph atlas's layout).
/// </summary>
internal sealed class PresentCadence(bool fixedStep)
{
    private double _sinceShown = double.PositiveInfinity;

    public bool Due(float dt, float interval)
    {
        if (!fixedStep || interval <= 0)
            return true;
        _sinceShown += dt;
        // A little slack, so an interval of whole frames is not missed by rounding.
        if (_sinceShown < interval - dt * 0.01)
            return false;
        _sinceShown = 0;
        return true;
    }
}
