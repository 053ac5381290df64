using System.Globalization;
using Versefold.Platform.Core;
using Versefold.Platform.Host;
using Versefold.Platform.Video;

namespace Versefold.Host;

/// <summary>
/// The user's video behind the template and its trim, as the phone app hands them over: a chosen
/// file is read for its length off the frame thread, then sent whole (start 0, end its length)
/// until the user trims it. The app's isVideo call tells whether it shows a video, and so whether
/// its fit control is offered.
/// </summary>
public sealed class VideoChoice
{
    private readonly DesktopHost _host;
    private Task<VideoInfo>? _probe;
    private string? _probing;

    public VideoChoice(DesktopHost host)
    {
        _host = host;
        host.HostClass.Handle("isVideo", a => Shown = a is ["1", ..]);
    }

    public string? Path { get; private set; }
    public float StartMs { get; private set; }
    public float EndMs { get; private set; }
    /// <summary>Length of the chosen file; 0 until it has been read.</summary>
    public double DurationMs { get; private set; }

    /// <summary>The app shows a user video (its last isVideo call said "1").</summary>
    public bool Shown { get; private set; }

    public bool IsReading => _probe != null;

    /// <summary>What went wrong with the last file, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Reads the file's length, then sends it whole.</summary>
    public void Choose(string path)
    {
        _host.Panel.Problems.Clear(FileKind.Video);
        var full = System.IO.Path.GetFullPath(path);
        _probing = full;
        Problem = null;
        _probe = Task.Run(() => VideoProbe.Probe(full, 2160, TimeSpan.FromSeconds(5)));
    }

    /// <summary>A video given with its trim: sent as it is.</summary>
    public void Open(string path, float startMs, float endMs)
    {
        Remember(path, startMs, endMs);
        Send();
    }

    /// <summary>A video the host sends by other means (a project opened with one).</summary>
    public void Remember(string path, float startMs, float endMs) =>
        (Path, StartMs, EndMs, Problem) = (System.IO.Path.GetFullPath(path), startMs, endMs, null);

    /// <summary>New trim times in milliseconds: kept within the clip and sent again.</summary>
    public void Trim(float startMs, float endMs)
    {
        if (Path == null)
            return;
        var end = DurationMs > 0 ? Math.Min(endMs, (float)DurationMs) : endMs;
        (StartMs, EndMs) = (Math.Clamp(startMs, 0f, Math.Max(0f, end)), end);
        Send();
    }

    /// <summary>The app went back to the photos by itself (photos were chosen).</summary>
    public void Forget() => Path = null;

    /// <summary>Back to the photos.</summary>
    public void Clear()
    {
        Path = null;
        _host.Send("SelectVideo", "ClearVideo", "");
    }

    /// <summary>Takes a finished read on the frame thread.</summary>
    /// <returns>A line about it for the host's status, or null when nothing finished.</returns>
    public string? BeginFrame()
    {
        if (_probe is not { IsCompleted: true } probe)
            return null;
        _probe = null;
        var name = System.IO.Path.GetFileName(_probing);
        if (!probe.IsCompletedSuccessfully)
        {
            var error = probe.Exception?.InnerException;
            Problem = $"{name}: {error?.Message}";
            Log.Info("host: video not usable: " + Problem);
            var reason = error is VideoException v ? MediaCheck.VideoReason(v, _probing!) : error?.Message ?? "it could not be read";
            _host.Panel.Problems.Report(FileKind.Video, _probing!, reason);
            return _host.Panel.Problems.Of(FileKind.Video)!.ShortNotice;
        }
        DurationMs = probe.Result.DurationMs;
        Open(_probing!, 0f, (float)Math.Floor(DurationMs));
        return $"Video {name} · {DurationMs / 1000:0.0} s";
    }

    public HostMessage Message() => new("SelectVideo", "LoadVideoToLyrics",
        string.Join('?', Path, StartMs.ToString(CultureInfo.InvariantCulture), EndMs.ToString(CultureInfo.InvariantCulture)));

    private void Send()
    {
        var m = Message();
        _host.Send(m.Receiver, m.Method, m.Text);
    }
}
