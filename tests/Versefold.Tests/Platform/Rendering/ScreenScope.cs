using Versefold.Platform.Core;

namespace Versefold.Tests.Platform.Rendering;

/// <summary>Sets the process-wide screen size for a test and puts the old one back.</summary>
public sealed class ScreenScope : IDisposable
{
    private readonly (int W, int H) _old = (Screen.Width, Screen.Height);

    public ScreenScope(int width, int height) => (Screen.Width, Screen.Height) = (width, height);

    public void Dispose() => (Screen.Width, Screen.Height) = _old;
}
