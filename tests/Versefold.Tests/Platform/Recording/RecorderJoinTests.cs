using Versefold.Platform.Recording;

namespace Versefold.Tests.Platform.Recording;

/// <summary>
/// The chunks of a recording are joined by an ffmpeg started with the recording, which gets the
/// list of chunks when it ends. Whatever becomes of that ffmpeg, and whatever the recordings
/// folder is called, the file holds every frame of every chunk and the sound.
/// </summary>
public class RecorderJoinTests
{
    private const int W = 128, H = 128, Rate = 48000, Frames = 75;
    private static readonly int[] Colours = [0xFF0000, 0x00FF00, 0x0000FF];

    [Theory]
    [InlineData("the join waits", "out")]
    [InlineData("a quote and spaces in the folder", "it's my videos")]
    [InlineData("the waiting join ended early", "out")]
    public async Task Every_frame_of_every_chunk_and_the_sound_are_in_the_file(string what, string folderName)
    {
        using var temp = new RecordingFolder();
        var folder = Path.Combine(temp.Path, folderName);
        var settings = new RecorderSettings(W, H, 30, Rate, 2, 1_000_000)
        {
            // One-second chunks: 75 frames make three.
            ChunkSeconds = 1.0,
            FfmpegPath = what == "the waiting join ended early" ? FfmpegRefusingListsOnInput(temp.Path) : null,
        };
        using var recorder = new Mp4Recorder(settings, "clip.mp4", folder: folder);
        var frames = Colours.Select(c => RecordingFolder.Solid(W, H, c)).ToArray();
        for (var i = 0; i < Frames; i++)
        {
            Assert.True(recorder.CommitFrame(frames[i / 30], bottomUp: false, i / 30.0));
            recorder.CommitAudio(RecordingFolder.Tone(Rate, 2, i * 1600, 1600), i / 30.0);
        }

        var path = await recorder.FinishAsync();

        Assert.Equal(["clip.mp4"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        var decoded = MediaProbe.Frames(path, W, H);
        Assert.Equal(Frames, decoded.Count);
        for (var i = 0; i < Frames; i++)
            Assert.True(MediaProbe.Near(MediaProbe.PixelAt(decoded[i], W, W / 2, H / 2), Colours[i / 30]), $"frame {i}");
        Assert.InRange(MediaProbe.Duration(path), 2.5 - 0.05, 2.5 + 0.05);
        Assert.Contains(MediaProbe.Streams(path), s => s.Type == "audio");
    }

    /// <summary>An ffmpeg that ends at once when it would read a concat list on its input, and is ffmpeg otherwise.</summary>
    private static string FfmpegRefusingListsOnInput(string folder)
    {
        var script = Path.Combine(folder, "ffmpeg");
        var real = FfmpegLocator.Find() ?? "ffmpeg";
        File.WriteAllText(script, $$"""
            #!/bin/sh
            case " $* " in *" concat "*" pipe:0 "*) exit 3 ;; esac
            exec '{{real}}' "$@"
            """);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }
}
