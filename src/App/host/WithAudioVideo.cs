using Versefold.Platform.Core;
using Versefold.Platform.Video;

namespace Versefold.Host;

/// <summary>
/// The WithAudiocreateVideo call (app data folder, file name): the recording already carries the
/// song, so the host only makes sure it is a complete, readable video before it answers.
/// </summary>
public sealed class WithAudioVideo : IDisposable
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(30);
    private readonly DesktopHost _host;

    /// <summary>The ffprobe of the check, started with the recording so that its start-up is behind it.</summary>
    private VideoProbeAhead? _ahead;

    public WithAudioVideo(DesktopHost host)
    {
        _host = host;
        host.HostClass.Handle("WithAudiocreateVideo", OnWithAudio);
        host.CurrentExport.Changed += OnStage;
    }

    /// <summary>A waiting ffprobe that was never used ends with the host.</summary>
    public void Dispose()
    {
        _host.CurrentExport.Changed -= OnStage;
        _ahead?.Dispose();
        _ahead = null;
    }

    private void OnStage(ExportStage stage)
    {
        if (stage == ExportStage.AddingAudio)
            return;
        _ahead?.Dispose();
        _ahead = stage == ExportStage.Recording ? VideoProbeAhead.Start() : null;
    }

    private void OnWithAudio(string[] args)
    {
        if (args.Length < 2)
        {
            Answer.Fail(_host, "WithAudiocreateVideo", "the folder and file name are needed");
            return;
        }
        var (folder, name) = (args[0], args[1]);
        var ahead = _ahead;
        _ahead = null;
        _host.CurrentExport.AddingAudio();
        _host.Work.Start(_ => Check(folder, name, ahead),
            path => Answer.Ready(_host, name, path),
            message => Answer.Fail(_host, "The video cannot be published", message, Answer.RecordingPath(folder, name)));
    }

    /// <summary>The recording's path when ffprobe reads a picture in it (through <paramref name="ahead"/> when it waits).</summary>
    public static string Check(string folder, string fileName, VideoProbeAhead? ahead = null)
    {
        using var _ = ahead;
        var video = RecordedFile.Existing(RecordedFile.Locate(folder, fileName), "the recording");
        try
        {
            var info = ProbeAhead(ahead, video) ?? VideoProbe.Probe(video, 4096, ProbeTimeout);
            if (!info.HasAudio)
                Log.Info($"host: {fileName} carries no sound");
        }
        catch (VideoException e)
        {
            throw new HostWorkException("the recording cannot be read: " + e.Message);
        }
        return video;
    }

    /// <summary>The waiting ffprobe's reading of the file; null when it cannot give one (the file is then probed as usual, which says why).</summary>
    private static VideoInfo? ProbeAhead(VideoProbeAhead? ahead, string video)
    {
        if (ahead is not { IsWaiting: true })
            return null;
        try
        {
            return ahead.Probe(video, 4096, ProbeTimeout);
        }
        catch (VideoException e)
        {
            Log.Info($"host: the waiting ffprobe could not read {Path.GetFileName(video)} ({e.Message}); it is probed again");
            return null;
        }
    }
}
