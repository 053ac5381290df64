using System.Globalization;
using Versefold.Platform.Core;
using Versefold.Platform.Video;

namespace Versefold.Host;

/// <summary>
/// The createVideo call (song path, app data folder, file name): puts the song into the recorded
/// file with ffmpeg, the picture copied as it is, the song in AAC and cut to the picture's length,
/// and answers addAudioSuccess or addAudioFail. The merge is written beside the recording under a
/// temporary name and renamed over it only when complete; on failure the recording stays as it was.
/// </summary>
public sealed class AudioMerger
{
    private readonly DesktopHost _host;

    public AudioMerger(DesktopHost host)
    {
        _host = host;
        host.HostClass.Handle("createVideo", OnCreateVideo);
    }

    /// <summary>The ffmpeg arguments of one merge; every input as "file:" + its full path.</summary>
    public static List<string> Arguments(string video, string song, double videoSeconds, string output) =>
    [
        "-y",
        "-i", "file:" + Path.GetFullPath(video),
        "-t", videoSeconds.ToString("0.###", CultureInfo.InvariantCulture),
        "-i", "file:" + Path.GetFullPath(song),
        "-map", "0:v:0", "-map", "1:a:0",
        "-c:v", "copy",
        "-c:a", "aac", "-b:a", "192k",
        "-movflags", "+faststart",
        "-f", "mp4", "file:" + Path.GetFullPath(output),
    ];

    private void OnCreateVideo(string[] args)
    {
        if (args.Length < 3)
        {
            Answer.Fail(_host, "createVideo", "the song, folder and file name are needed");
            return;
        }
        var (song, folder, name) = (args[0], args[1], args[2]);
        _host.CurrentExport.AddingAudio();
        _host.Work.Start(cancel => Merge(song, folder, name, cancel),
            path => Answer.Ready(_host, name, path),
            message => Answer.Fail(_host, "The song could not be added to the video", message, Answer.RecordingPath(folder, name)));
    }

    /// <summary>Merges and returns the recording's path, which then carries the song.</summary>
    public static string Merge(string song, string folder, string fileName, CancellationToken cancel)
    {
        var video = RecordedFile.Existing(RecordedFile.Locate(folder, fileName), "the recording");
        if (!Path.IsPathRooted(song))
            throw new HostWorkException($"the song path '{song}' is not absolute");
        song = RecordedFile.Existing(song, "the song");
        var seconds = Length(video);
        var partial = Path.Combine(Path.GetDirectoryName(video)!, "." + fileName + ".audio.partial");
        try
        {
            FfmpegRun.Run("adding the song", Arguments(video, song, seconds, partial), cancel);
            RecordedFile.Existing(partial, "the merged video");
            File.Move(partial, video, overwrite: true);
            Log.Info($"host: the song is in {video}");
            return video;
        }
        finally
        {
            File.Delete(partial);
        }
    }

    private static double Length(string video)
    {
        VideoInfo info;
        try
        {
            info = VideoProbe.Probe(video, 4096, TimeSpan.FromSeconds(30));
        }
        catch (VideoException e)
        {
            throw new HostWorkException("the recording cannot be read: " + e.Message);
        }
        return info.DurationMs > 0 ? info.DurationMs / 1000.0 : throw new HostWorkException($"the recording has no length: {video}");
    }
}
