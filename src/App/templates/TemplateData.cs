using AudioSynchronizer;
using Versefold.Lyrics;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;
using Versefold.Platform.Rendering;

namespace Versefold.Templates;

/// <summary>
/// On the root of every template blueprint: its cameras, its lyric synchroniser, its lens flares,
/// whether it plays on the black screen, and its two effect records (the user-tuned effects and
/// all effects), which the template's add-ins append to before their first frame.
/// </summary>
public sealed class TemplateData : Component
{
    public SynchronizablePlugins _SynchronizablePlugins = new();
    public List<Camera> _Cameras = new();
    public SynchronizablePlugins AllUsedSynchronizablePlugins = new();
    public LyricalSync? _myLyricSynchronizer;
    public List<LensFlare> _LensFlares = new();
    public bool IsBlackBackgroundTheme;
}
