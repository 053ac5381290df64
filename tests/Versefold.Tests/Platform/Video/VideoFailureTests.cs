/*
 * Drives the video player with unusable, cut or slow-to-start input and checks which events it
 * raises, in what order and how soon. Each test opens a clip through a PlayerHarness and steps the
 * engine until an awaited event arrives, then inspects the recorded events and the player's state.
 * BadFile turns a case name into a path, generating the file in the folder of the shared
 * VideoClips. One test changes the static ffprobe path and has to restore it.
 */
using System.Diagnostics;
using Versefold.Platform.Video;

namespace Versefold.Tests.Platform.Video;

/// <summary>
/// The class fixture gives all cases one VideoClips, so a clip made through Make is encoded once
/// and then reused.
/// </summary>
public class VideoFailureTests : IClassFixture<VideoClips>
{
    /// <summary>
    /// Seconds allowed for the first frame; the bad-file test also derives its overall time limit
    /// from it.
    /// </summary>
    private const float Bound = 2f;
    private readonly VideoClips _clips;

    public VideoFailureTests(VideoClips clips) => _clips = clips;

    [Theory]
    [InlineData("missing", VideoError.FileNotFound)]
    [InlineData("empty", VideoError.NotAVideo)]
    [InlineData("text", VideoError.NotAVideo)]
    [InlineData("audio-only", VideoError.NoVideoStream)]
    [InlineData("cover-art", VideoError.NoVideoStream)]
    [InlineData("still-image", VideoError.NoVideoStream)]
    [InlineData("truncated-before-index", VideoError.NotAVideo)]
    [InlineData("truncated-after-index", VideoError.DecodeFailed)]
    [InlineData("never-answers", VideoError.NotAVideo)] // a pipe: refused before ffprobe could wait on it
    public void A_bad_video_fails_cleanly_within_its_bound(string kind, VideoError expected)
    {
        var path = BadFile(kind);
        using var h = new PlayerHarness(autoStart: true);
        h.Player.FirstFrameTimeoutSeconds = Bound;
        var watch = Stopwatch.StartNew();
        h.Open(path);
        // 600 frames of at least 5 ms last at least 3 s, longer than the 2 s bound, so a timeout
        // can still be reported. Waiting for FirstFrameReady too ends the loop early if a bad file
        // is accepted.
        h.RunUntil(() => h.Kinds.Contains(VideoEvent.Error) || h.Kinds.Contains(VideoEvent.FirstFrameReady), maxFrames: 600);
        watch.Stop();

        // A file that probes well but cannot be decoded was ready to play first.
        Assert.Equal((VideoEvent.Error, expected), (h.Events[^1].Kind, h.Events[^1].Error));
        Assert.All(h.Events.SkipLast(1), e => Assert.Contains(e.Kind, new[] { VideoEvent.ReadyToPlay, VideoEvent.Started }));
        // Allows 2 s beyond the bound, so opening and reporting together must take under 4 s.
        Assert.True(watch.Elapsed.TotalSeconds < Bound + 2, $"took {watch.Elapsed.TotalSeconds:0.0} s");
        Assert.Equal(expected, h.Player.LastError);
        Assert.False(h.Player.HasMedia || h.Player.IsPlaying || h.Player.IsBuffering);
        Assert.Equal(0, h.Player.FrameCounter);

        // After a failure, Play, Seek and further steps must not add an event of another kind
        // behind the Error.
        h.Player.Play();
        h.Player.Seek(1000);
        h.Frames(3);
        Assert.Equal(VideoEvent.Error, h.Events[^1].Kind);
        VideoClips.AssertNoLiveDecoders();
    }

    [Fact]
    public void A_file_cut_short_after_its_index_plays_what_is_there_and_finishes()
    {
        var whole = FastStart();
        // The cast applies to Length before the arithmetic, so 30000 bytes would give 20000. The
        // index sits at the front and survives the cut; only frame data is lost.
        var cut = _clips.Truncated(whole, (int)new FileInfo(whole).Length * 2 / 3, "cut-faststart.mp4");
        using var h = new PlayerHarness(autoStart: true);
        h.Open(cut);
        h.RunUntil(() => h.Player.IsFinished || h.Kinds.Contains(VideoEvent.Error));

        Assert.Equal([VideoEvent.ReadyToPlay, VideoEvent.Started, VideoEvent.FirstFrameReady, VideoEvent.FinishedPlaying], h.Kinds);
        // The whole clip lasts 2000 ms, so an upper limit of 1900 shows that the duration was
        // lowered to what could be played.
        Assert.InRange(h.Player.DurationMs, 100, 1900);
        Assert.Equal(h.Player.DurationMs, h.Player.CurrentTimeMs, 3);
        VideoClips.AssertNoLiveDecoders();
    }

    [Fact]
    public void The_bound_counts_only_time_in_which_the_player_is_stepped()
    {
        using var h = new PlayerHarness(autoStart: true);
        h.Player.FirstFrameTimeoutSeconds = 0.5f;
        // The player is opened while inactive, so the engine steps but the player does not.
        h.Player.SceneObject.SetActive(false);
        h.Open(_clips.Pattern(160, 96, 1.5));
        h.Frames();
        // Twice the 0.5 s bound. If this pause counted, an Error would take the place of
        // FirstFrameReady.
        Thread.Sleep(1000);
        h.Player.SceneObject.SetActive(true);
        h.RunUntil(() => h.Kinds.Contains(VideoEvent.FirstFrameReady) || h.Kinds.Contains(VideoEvent.Error));
        Assert.Equal([VideoEvent.ReadyToPlay, VideoEvent.Started, VideoEvent.FirstFrameReady], h.Kinds);
    }

    [Fact]
    public void A_missing_decoder_is_a_clear_error()
    {
        // The path is static and outlives the test, so the finally block must put it back even
        // when an assertion fails.
        var installed = FfmpegTools.Ffprobe;
        FfmpegTools.Ffprobe = "/nonexistent/ffprobe";
        try
        {
            using var h = new PlayerHarness();
            // Making the clip still works here, since VideoClips starts ffmpeg by name and does
            // not read the changed path.
            h.Open(_clips.Pattern(160, 96, 1.5));
            h.RunUntil(() => h.Events.Count > 0);
            Assert.Equal([(VideoEvent.Error, VideoError.DecoderMissing)], h.Events.Select(e => (e.Kind, e.Error)));
        }
        finally
        {
            FfmpegTools.Ffprobe = installed;
        }
    }

    /// <summary>
    /// The faststart flag moves the index ahead of the frame data; by default mp4 has it at the
    /// end, where a cut would remove it.
    /// </summary>
    private string FastStart() => _clips.Make("faststart.mp4", "-f", "lavfi", "-i", "testsrc2=s=160x96:r=30:d=2",
        "-c:v", "libx264", "-pix_fmt", "yuv420p", "-movflags", "+faststart");

    private string BadFile(string kind)
    {
        var folder = _clips.Folder;
        switch (kind)
        {
            case "missing":
                return Path.Combine(folder, "no-such-video.mp4");
            case "empty":
                return Write("empty.mp4", []);
            case "text":
                return Write("notes.mp4", "this is not a video\n"u8.ToArray());
            case "audio-only":
                return _clips.Make("tone.wav", "-f", "lavfi", "-i", "sine=frequency=440:duration=1");
            case "still-image":
                return _clips.Make("still.png", "-f", "lavfi", "-i", "testsrc2=s=64x48", "-frames:v", "1");
            case "cover-art":
                // The picture is a real video stream marked as attached, which must not count as
                // video. The nested call makes the still image first.
                return _clips.Make("song.m4a", "-f", "lavfi", "-i", "sine=frequency=440:duration=1", "-i", BadFile("still-image"),
                    "-map", "0", "-map", "1", "-c:a", "aac", "-c:v", "png", "-disposition:v", "attached_pic");
            case "truncated-before-index":
                // Relies on the clip being longer than 20000 bytes; Truncated copies a shorter
                // file whole, and it would then play.
                return _clips.Truncated(_clips.Pattern(160, 96, 2), 20000, "cut-before-index.mp4");
            case "truncated-after-index":
                return _clips.Truncated(FastStart(), 3000, "cut-after-index.mp4");
            case "never-answers":
                var fifo = Path.Combine(folder, "stalled.mp4");
                // Waiting for mkfifo to exit ensures the pipe exists before its path is handed
                // out. The check skips creation when an earlier call already made it.
                if (!File.Exists(fifo))
                    Process.Start("mkfifo", [fifo]).WaitForExit();
                return fifo;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Unlike Make, this keeps no record and overwrites the file on each call.
    /// </summary>
    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_clips.Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
