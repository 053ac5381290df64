namespace Versefold.Platform.Rendering;

/// <summary>
/// A drawable that can tell, before drawing, that it will paint every pixel of the target with
/// an opaque colour: whatever a camera would draw before it there would never be seen.
/// </summary>
public interface IOpaqueCover
{
    bool HidesTarget(RenderContext context);
}
