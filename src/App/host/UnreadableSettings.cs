using Versefold.Platform.Storage;

namespace Versefold.Host;

/// <summary>At start, a settings file that could not be read is named to the user, in the window and on stderr.</summary>
public static class UnreadableSettings
{
    public static void Tell(DesktopHost host, KeyValueStore store)
    {
        if (store.Problem is not { } problem)
            return;
        host.Notify(problem);
        Console.Error.WriteLine("versefold: " + problem);
    }
}
