using Versefold.Platform.Scenes;

namespace Versefold.Shell;

/// <summary>The app shell's component kinds.</summary>
public static class ShellKinds
{
    public static void Register(ComponentRegistry kinds)
    {
    }
}
