namespace Versefold.Tests.Platform.Renderers;

/// <summary>
/// The one hidden Raylib window (and GL context) the drawing tests share: Raylib opens a single
/// window per process, so it is opened once and left for the process to close.
/// </summary>
public sealed class DrawingWindow
{
    public DrawingWindow() => Rendering.GraphicsWindow.Require();
}

[CollectionDefinition(Name)]
public sealed class DrawingWindowCollection : ICollectionFixture<DrawingWindow>
{
    public const string Name = "renderer drawing";
}
