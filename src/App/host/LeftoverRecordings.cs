using System.Text.RegularExpressions;
using Versefold.Platform.Core;
using Versefold.Platform.Recording;
using Versefold.Platform.Video;

namespace Versefold.Host;

/// <summary>
/// At start, what earlier exports left when they were stopped hard (killed, crashed): their
/// unfinished files are deleted, and a finished video that never reached the gallery is put
/// there, the user told where. Exports running in other processes are not touched.
/// </summary>
public static partial class LeftoverRecordings
{
    /// <summary>A hidden gallery file younger than this may be a publish under way in another process.</summary>
    public static readonly TimeSpan YoungestGalleryTemporary = TimeSpan.FromMinutes(2);

    /// <summary>Clears <paramref name="recordings"/> and <paramref name="gallery"/>; returns what the user should be told.</summary>
    public static List<string> Recover(string recordings, string gallery)
    {
        var told = new List<string>();
        var deleted = new List<string>();
        foreach (var claim in RecordingLeftovers.Sweep(recordings, deleted))
        {
            using (claim)
                told.Add(Publish(claim.FinalPath, gallery));
        }
        RecoverGalleryTemporaries(recordings, gallery, told);
        if (deleted.Count > 0)
            Log.Info($"host: deleted {deleted.Count} unfinished file(s) of stopped exports");
        return told;
    }

    /// <summary>Runs <see cref="Recover"/> off the frame thread; the user learns the outcome as a notice and on stderr.</summary>
    public static void Start(DesktopHost host)
    {
        var recordings = Mp4Recorder.RecordingsFolder;
        var gallery = host.GalleryPath;
        host.Work.Start(_ => Recover(recordings, gallery), told =>
        {
            foreach (var message in told)
            {
                host.Notify(message);
                Console.Error.WriteLine("versefold: " + message);
            }
        }, why => Log.Info("host: earlier exports' files could not be checked: " + why));
    }

    private static string Publish(string recording, string gallery)
    {
        bool sound;
        try
        {
            sound = VideoProbe.Probe(recording, 4096, TimeSpan.FromSeconds(30)).HasAudio;
        }
        catch (VideoException e) when (e.Error is VideoError.NotAVideo or VideoError.NoVideoStream)
        {
            // An export that failed at the very end (a full disk) can leave a file no player opens.
            return Discard(recording, e.Message);
        }
        catch (VideoException)
        {
            sound = false;
        }
        try
        {
            var path = GalleryPublisher.Publish(recording, gallery);
            return $"A video of an export that was stopped was saved to the gallery{(sound ? "" : " (without its sound)")}: {path}";
        }
        catch (Exception e) when (e is HostWorkException or IOException or UnauthorizedAccessException)
        {
            return $"A video of an export that was stopped is kept in {recording}; it could not be saved to the gallery: {e.Message}";
        }
    }

    private static string Discard(string recording, string why)
    {
        try
        {
            File.Delete(recording);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"A file of an export that was stopped is not a video and could not be deleted ({recording}): {e.Message}";
        }
        Log.Info($"host: {recording} is not a video ({why}); deleted");
        return "A file of an export that was stopped was not a video and was deleted: " + recording;
    }

    /// <summary>A video hidden in the gallery by a publish that was stopped halfway gets its name; a half copy is deleted.</summary>
    private static void RecoverGalleryTemporaries(string recordings, string gallery, List<string> told)
    {
        if (!Directory.Exists(gallery))
            return;
        foreach (var temporary in Directory.EnumerateFiles(gallery, ".*.partial"))
        {
            if (GalleryTemporary().Match(Path.GetFileName(temporary)) is not { Success: true } match)
                continue;
            try
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(temporary) < YoungestGalleryTemporary)
                    continue;
                var name = match.Groups["name"].Value;
                if (File.Exists(Path.Combine(recordings, name)))
                {
                    // The source is still there: the move never finished, this is a partial copy.
                    File.Delete(temporary);
                    continue;
                }
                var path = GalleryPublisher.NameWithoutReplacing(temporary, gallery, name);
                told.Add("A video of an export that was stopped was saved to the gallery: " + path);
            }
            catch (Exception e) when (e is HostWorkException or IOException or UnauthorizedAccessException)
            {
                Log.Info($"host: {temporary} could not be recovered: {e.Message}");
            }
        }
    }

    [GeneratedRegex(@"^\.(?<name>.+)\.[0-9a-f]{32}\.partial$")]
    private static partial Regex GalleryTemporary();
}
