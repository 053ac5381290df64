namespace Versefold.Platform.Rendering;

/// <summary>
/// A component that draws itself when a camera draws the subtree it sits in. Cameras visit
/// their subtree depth first, in hierarchy order, and call <see cref="Draw"/> on each active one.
/// </summary>
public interface IDrawable
{
    void Draw(RenderContext context);
}
