/*
 * Adds the shell's components to the registry passed in; a new shell component that is to be
 * registered needs its own line here.
 */
using Versefold.Platform.Scenes;

namespace Versefold.Shell;

/// <summary>The app shell's component kinds.</summary>
public static class ShellKinds
{
    public static void Register(ComponentRegistry kinds)
    {
        kinds.Register<ExportController>();
        kinds.Register<DatabaseManagement>();
        kinds.Register<SplashScreen>();
        kinds.Register<SplashScreenScaler>();
        kinds.Register<ShowToast>();
        kinds.Register<AddAudioLoding>();
    }
}
