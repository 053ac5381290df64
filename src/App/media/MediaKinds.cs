/*
 * Adds the user-media component types to the registry the caller passes in, one generic Register
 * call per type, and keeps no state of its own.
 */
using Versefold.Platform.Scenes;

namespace Versefold.Media;

/// <summary>The user-media components' kinds.</summary>
public static class MediaKinds
{
    public static void Register(ComponentRegistry kinds)
    {
        kinds.Register<SelectMusic>();
        kinds.Register<SelectImage>();
        kinds.Register<SingleImageManager>();
        kinds.Register<TransitionList>();
        kinds.Register<MultipleImageManager>();
        kinds.Register<SelectVideo>();
        kinds.Register<VCR>();
        kinds.Register<SwipeManager>();
    }
}
