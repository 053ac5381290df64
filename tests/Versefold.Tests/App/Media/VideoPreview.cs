using System.Globalization;
using Versefold.Media;
using Versefold.Platform.Video;
using Versefold.Tests.App.Preview;

namespace Versefold.Tests.App.Media;

/// <summary>The preview screen with a user video sent the way the host sends it.</summary>
public sealed class VideoPreview : IDisposable
{
    public PreviewApp P { get; } = new();
    public SelectVideo Selector => SelectVideo.instance!;
    public VCR Vcr => VCR.instance!;
    public VideoPlayer Player => Vcr._mediaPlayer!;

    public void Load(string path, float startMs = 0, float endMs = 1e9f) =>
        P.Send("SelectVideo", "LoadVideoToLyrics", string.Create(CultureInfo.InvariantCulture, $"{path}?{startMs}?{endMs}"));

    /// <summary>Loads a video and runs until the preview has finished loading it (or gave it up).</summary>
    public void LoadAndShow(string path, float startMs = 0, float endMs = 1e9f)
    {
        Load(path, startMs, endMs);
        RunUntil(() => !P.Loader.IsDataLoading);
    }

    /// <summary>Steps until <paramref name="done"/>, with real time passing so the player's wall-clock bounds can run out.</summary>
    public void RunUntil(Func<bool> done, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            P.Frames();
            var spent = System.Diagnostics.Stopwatch.GetElapsedTime(started);
            if (spent < TimeSpan.FromMilliseconds(3))
                Thread.Sleep(TimeSpan.FromMilliseconds(3) - spent);
        }
        Assert.True(done(), $"not reached after {maxFrames} frames");
    }

    public int LogCount(string line) => P.LogLines.Count(l => l == line);

    public void Dispose() => P.Dispose();
}
