using Versefold.Platform.Core;

namespace Versefold.Host;

/// <summary>
/// The finished videos in the gallery folder, newest first, as the host panel lists them. The app
/// asks for it with LoadVideo when the preview comes back after an export. Hidden and temporary
/// files (a publish under way) are never listed.
/// </summary>
public sealed class VideoGallery
{
    public const int Shown = 5;
    private readonly DesktopHost _host;

    public VideoGallery(DesktopHost host)
    {
        _host = host;
        host.HostClass.Handle("LoadVideo", _ =>
        {
            host.CurrentExport.BackAtPreview();
            Refresh();
            host.Panel.ReopenProject();
        });
    }

    /// <summary>The newest videos' full paths, newest first (at most <see cref="Shown"/>).</summary>
    public IReadOnlyList<string> Newest { get; private set; } = [];

    public void Refresh()
    {
        Newest = List(_host.GalleryPath).Take(Shown).ToArray();
        Log.Info($"host: the gallery {_host.GalleryPath} holds {Newest.Count} recent video(s)");
    }

    /// <summary>Every finished video in <paramref name="folder"/>, newest first.</summary>
    public static IEnumerable<string> List(string folder)
    {
        if (!Directory.Exists(folder))
            return [];
        try
        {
            return new DirectoryInfo(folder).EnumerateFiles("*.mp4")
                .Where(f => !f.Name.StartsWith('.'))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .ThenByDescending(f => f.Name, StringComparer.Ordinal)
                .Select(f => f.FullName)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("host: the gallery cannot be read: " + e.Message);
            return [];
        }
    }
}
