namespace Versefold.Platform.Rendering;

/// <summary>A component on a camera's object told each time that camera has finished drawing.</summary>
public interface IPostRender
{
    void OnPostRender(Camera camera);
}
