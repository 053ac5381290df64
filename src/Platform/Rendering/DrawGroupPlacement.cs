namespace Versefold.Platform.Rendering;

/// <summary>Who draws a draw group: the compositor over the screen, one camera, or any camera that meets it.</summary>
public enum DrawGroupPlacement
{
    Screen,
    Camera,
    World,
}
