using Versefold.Platform.Core;
using Versefold.Platform.Storage;

namespace Versefold.Host;

/// <summary>
/// Keeps what the user has open in the window for the next launch: whenever the panel's project
/// changes (a template, song, lyrics, photos, a video or its trim), it is written again.
/// </summary>
public sealed class ProjectMemory : IFrameHook
{
    private readonly HostPanel _panel;
    private Project? _kept;

    public ProjectMemory(HostPanel panel, LastProject store)
    {
        _panel = panel;
        Store = store;
    }

    public LastProject Store { get; }

    /// <summary>Beside the settings store of this run (tests give theirs a temp folder).</summary>
    public static LastProject DefaultStore() =>
        new(Path.Combine(Path.GetDirectoryName(KeyValueStore.Default.FilePath)!, LastProject.FileName));

    public void BeginFrame(Engine engine)
    {
        if (_panel.CurrentProject() is not { } project || Same(project, _kept))
            return;
        _kept = project;
        Store.Save(project);
    }

    private static readonly string[] NoPhotos = [];

    private static bool Same(Project a, Project? b) =>
        b != null && (a with { Photos = NoPhotos }) == (b with { Photos = NoPhotos }) && a.Photos.SequenceEqual(b.Photos);
}
