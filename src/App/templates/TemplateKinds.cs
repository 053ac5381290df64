/*
 * Adds four template component types to the caller's registry and keeps no state, so another
 * registry needs its own call.
 */
using Versefold.Platform.Scenes;

namespace Versefold.Templates;

/// <summary>The template subsystem's component kinds.</summary>
public static class TemplateKinds
{
    public static void Register(ComponentRegistry kinds)
    {
        kinds.Register<LoadTemplate>();
        kinds.Register<TemplateData>();
        kinds.Register<ThemeData>();
        kinds.Register<TemplateContainer>();
    }
}
