/*
 * Registers the preview screen's settings, render-target and layout components with the registry
 * that the caller passes in.
 */
using Versefold.Platform.Scenes;

namespace Versefold.Preview;

/// <summary>The preview screen's component kinds.</summary>
public static class PreviewKinds
{
    public static void Register(ComponentRegistry kinds)
    {
        kinds.Register<SettingController>();
        kinds.Register<Projector>();
        kinds.Register<SetResolution>();
    }
}
