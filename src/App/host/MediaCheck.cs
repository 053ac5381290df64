using System.Globalization;
using Versefold.Lyrics;
using Versefold.Platform.Archives;
using Versefold.Platform.Audio;
using Versefold.Platform.Graphics;
using Versefold.Platform.Video;

namespace Versefold.Host;

/// <summary>
/// Quick checks of the files a user hands over, before the app is asked to load them: each
/// answers null when the file looks usable, else the reason in plain words (without the file's
/// name, which the caller shows beside it). Blocking, a few seconds at most: run them off the
/// frame thread.
/// </summary>
public static class MediaCheck
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>Photos larger than this are not read for their header (the loader refuses them too).</summary>
    public const long MaxPhotoBytes = 256L * 1024 * 1024;

    /// <summary>The song exists and its first packets decode.</summary>
    public static string? Song(string path) => Guard(path, () =>
    {
        try
        {
            AudioDecoder.CheckFirstSound(path, Timeout);
            return null;
        }
        catch (AudioDecodeException e)
        {
            return WithoutName(e.Message, path);
        }
    });

    /// <summary>The lyrics file reads as a JSON, LRC or SRT document.</summary>
    public static string? Lyrics(string path) => Guard(path, () =>
    {
        try
        {
            LyricsDocument.Load(path);
            return null;
        }
        catch (LyricsException e)
        {
            return e.Reason;
        }
    });

    /// <summary>The photo's header names a known format and a size within the limits, and its data is all there.</summary>
    public static string? Photo(string path) => Guard(path, () =>
    {
        if (new FileInfo(path).Length > MaxPhotoBytes)
            return $"the file is larger than {MaxPhotoBytes >> 20} MB";
        try
        {
            ImageDecoder.InspectPhoto(Platform.Storage.RegularFile.ReadAllBytes(path, MaxPhotoBytes));
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    });

    /// <summary>ffprobe finds a picture stream the player can show.</summary>
    public static string? Video(string path) => Guard(path, () =>
    {
        try
        {
            VideoProbe.Probe(Path.GetFullPath(path), 2160, Timeout);
            return null;
        }
        catch (VideoException e)
        {
            return VideoReason(e, path);
        }
    });

    /// <summary>
    /// The trim starts before the video ends: from its end on there is only its last frame, which
    /// would stand still behind the whole song. A video that does not probe passes here (its own
    /// check says why), and so does one that does not tell its length.
    /// </summary>
    public static string? TrimStart(string path, float startMs) => Guard(path, () =>
    {
        try
        {
            var length = VideoProbe.Probe(Path.GetFullPath(path), 2160, Timeout).DurationMs;
            return length > 0 && startMs >= length
                ? string.Create(CultureInfo.InvariantCulture, $"it starts at {startMs / 1000:0.###} s, but the video is {length / 1000:0.###} s long")
                : null;
        }
        catch (VideoException)
        {
            return null;
        }
    });

    /// <summary>Why the probe refused the video, in plain words.</summary>
    public static string VideoReason(VideoException e, string path) => e.Error switch
    {
        VideoError.FileNotFound => "there is no such file",
        VideoError.DecoderMissing => "ffmpeg is not installed",
        VideoError.NotAVideo => "it is not a video file",
        VideoError.NoVideoStream => "it has no picture",
        VideoError.Timeout => "it took too long to open",
        _ => WithoutName(e.Message, path),
    };

    /// <summary>The archive opens and its blueprint (the first when none is named) loads with the app's component kinds.</summary>
    public static string? Template(string path, string? blueprint = null) => Guard(path, () =>
    {
        try
        {
            using var archive = AssetArchive.Open(path);
            var name = blueprint ?? archive.BlueprintNames.FirstOrDefault();
            if (name == null)
                return "the archive holds no blueprint";
            archive.LoadBlueprint(name, SystemKinds.Create());
            return null;
        }
        catch (ArchiveException e)
        {
            return WithoutName(e.Message, path);
        }
    });

    /// <summary>What every check refuses first: no file, a folder, a file that is not a plain file.</summary>
    private static string? Guard(string path, Func<string?> check)
    {
        if (Directory.Exists(path))
            return "it is a folder, not a file";
        if (!File.Exists(path))
            return "there is no such file";
        try
        {
            Platform.Storage.RegularFile.Check(path);
            return check();
        }
        catch (Platform.Storage.FileRefusedException e)
        {
            return e.Why;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + e.Message;
        }
    }

    private static string WithoutName(string message, string path)
    {
        var name = Path.GetFileName(path) + ": ";
        return message.StartsWith(name, StringComparison.Ordinal) ? message[name.Length..] : message;
    }
}
