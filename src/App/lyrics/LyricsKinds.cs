using Versefold.Platform.Scenes;

namespace Versefold.Lyrics;

/// <summary>The lyrics subsystem's component kinds.</summary>
public static class LyricsKinds
{
    public static void Register(ComponentRegistry kinds)
    {
        kinds.Register<LyricalSync>();
    }
}
