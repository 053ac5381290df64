using Versefold.Platform.Core;
using Versefold.Platform.Recording;
using Versefold.Platform.Storage;

namespace Versefold.Host;

/// <summary>
/// The RefressGellary call (file name): moves the finished video into the gallery folder and tells
/// the user where it is. The file arrives under a hidden temporary name in the gallery folder and
/// is then given its name in one step that never replaces a file already there (a taken name gets
/// a suffix "-2", "-3"…), so the gallery never shows a half-written or lost video.
/// </summary>
public sealed class GalleryPublisher
{
    private readonly DesktopHost _host;

    public GalleryPublisher(DesktopHost host)
    {
        _host = host;
        host.HostClass.Handle("RefressGellary", OnRefresh);
    }

    private void OnRefresh(string[] args)
    {
        var name = args.Length > 0 ? args[0] : "";
        if (_host.CurrentExport.ReadyFile(name) is not { } source)
        {
            if (_host.CurrentExport.Stage != ExportStage.Published)
                Fail($"no finished video named '{name}' was handed over");
            return;
        }
        _host.CurrentExport.Publishing();
        var gallery = _host.GalleryPath;
        _host.Work.Start(_ => Publish(source, gallery),
            path =>
            {
                _host.CurrentExport.Published(name, path);
                _host.Gallery.Refresh();
                _host.Notify("Saved to " + path);
            },
            why => Fail(File.Exists(source) ? $"{why}; it is kept in {source}" : why));
    }

    private void Fail(string why)
    {
        var message = "The video could not be saved to the gallery: " + why;
        _host.Notify(message);
        _host.CurrentExport.Fail(message);
    }

    /// <summary>Moves <paramref name="source"/> into <paramref name="gallery"/>; returns its new path.</summary>
    public static string Publish(string source, string gallery)
    {
        RecordedFile.Existing(source, "the finished video");
        Directory.CreateDirectory(gallery);
        var name = Path.GetFileName(source);
        var temporary = Path.Combine(gallery, $".{name}.{Guid.NewGuid():N}.partial");
        try
        {
            // A rename on one file system; across file systems a copy, still under the hidden name.
            File.Move(source, temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a move that left the video at its source is undone; one that got through goes on.
            if (File.Exists(source) || !File.Exists(temporary))
            {
                DeleteQuietly(temporary);
                throw;
            }
        }
        try
        {
            var path = NameWithoutReplacing(temporary, gallery, name);
            Log.Info("host: published " + path);
            // The video has left the recordings folder: its name there is free again.
            RecordingClaim.Release(source);
            return path;
        }
        catch
        {
            // Give the video back to where it came from rather than leave it hidden.
            if (!File.Exists(source))
                File.Move(temporary, source);
            throw;
        }
    }

    /// <summary>
    /// Gives <paramref name="temporary"/> the first free name of the series name, name-2, name-3…
    /// Each name is taken in one exclusive step, so of two publishes racing for one name exactly
    /// one gets it.
    /// </summary>
    internal static string NameWithoutReplacing(string temporary, string gallery, string name)
    {
        var (stem, extension) = (Path.GetFileNameWithoutExtension(name), Path.GetExtension(name));
        for (var n = 1; n < 10000; n++)
        {
            var candidate = Path.Combine(gallery, n == 1 ? name : $"{stem}-{n}{extension}");
            if (!File.Exists(candidate) && ExclusiveMove.TryMove(temporary, candidate))
                return candidate;
        }
        throw new HostWorkException($"every name like {name} is taken in {gallery}");
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
