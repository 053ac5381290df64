namespace Versefold.Platform.Scenes;

/// <summary>The platform's own component kinds that authoring data may create.</summary>
public static class PlatformKinds
{
    public static void RegisterAll(ComponentRegistry kinds)
    {
        // Each platform area adds its kinds here, one line per kind.
        kinds.Register<Video.VideoPlayer>();
        kinds.Register<Video.VideoDisplay>();
    }
}
