namespace Versefold.Platform.Video;

/// <summary>
/// An ffprobe started before the file it will read exists, waiting on its input: a recording's
/// check then costs the reading alone, not ffprobe's start-up (a tenth of a second and more, to
/// load its libraries). <see cref="Probe"/> streams the file to it once and reads what
/// <see cref="VideoProbe.Probe"/> would. Disposing stops it if it was never used.
/// </summary>
public sealed class VideoProbeAhead : IDisposable
{
    private readonly FfmpegProcess _probe;
    private bool _used;

    private VideoProbeAhead(FfmpegProcess probe) => _probe = probe;

    /// <summary>A waiting ffprobe; null when none can be started (the check then runs ffprobe as usual).</summary>
    public static VideoProbeAhead? Start()
    {
        try
        {
            return new VideoProbeAhead(FfmpegProcess.Start(FfmpegTools.Ffprobe, VideoProbe.Arguments("pipe:0"), keepInput: true));
        }
        catch (VideoException)
        {
            return null;
        }
    }

    /// <summary>Whether it still waits for its file.</summary>
    public bool IsWaiting => !_used && !_probe.HasExited;

    /// <summary>As <see cref="VideoProbe.Probe"/>, the file read through the waiting ffprobe's input; once only.</summary>
    public VideoInfo Probe(string absolutePath, int maxFrameSide, TimeSpan timeout, CancellationToken cancel = default)
    {
        if (_used)
            throw new InvalidOperationException("a probe ahead reads one file");
        _used = true;
        VideoProbe.CheckFile(absolutePath);
        // ffprobe stops reading once it knows the streams: the rest of the file is not wanted.
        var feeding = Task.Run(() =>
        {
            try
            {
                using (var file = File.OpenRead(absolutePath))
                    file.CopyTo(_probe.Input);
                _probe.Input.Dispose();
            }
            catch (IOException)
            {
            }
        }, cancel);
        var output = VideoProbe.OutputOf(_probe, absolutePath, timeout, cancel);
        feeding.Wait(timeout, cancel);
        return VideoProbe.Parse(absolutePath, output, maxFrameSide);
    }

    public void Dispose() => _probe.Dispose();
}
