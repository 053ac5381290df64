/*
 * Runs one recording per named fault and checks its end. Prepare readies the output folder, the
 * settings carry the odd size or a different ffmpeg, and a common loop commits noise and a tone
 * until the frames run out or the recorder stops. The fault string ties the data rows to these
 * places, so a new row needs its case where its fault is brought about.
 */
using Versefold.Platform.Recording;

namespace Versefold.Tests.Platform.Recording;

/// <summary>Every way a recording can fail ends the same: one error reported, nothing under the final name.</summary>
public class RecorderFailureTests
{
    [Theory]
    [InlineData("odd size", "divisible by 2")]
    [InlineData("no ffmpeg", "could not be started")]
    [InlineData("folder is a file", "could not be created")]
    [InlineData("read-only folder", "")]
    [InlineData("disk full", "the disk is full")]
    [InlineData("disk full at the index", "the disk is full")]
    [InlineData("no frames", "no frames were recorded")]
    public async Task A_failing_recording_reports_one_error_and_leaves_no_file(string fault, string said)
    {
        using var temp = new RecordingFolder();
        var folder = Path.Combine(temp.Path, "out");
        // Disposal runs in reverse order, so the recorder ends first, then the mount is released,
        // and only then is the temp folder around it deleted.
        using var mount = Prepare(fault, folder);
        if (mount == null && fault == "disk full")
            return; // only root can make a small full disk here
        var (w, h) = fault == "odd size" ? (361, 641) : (360, 640);
        var settings = new RecorderSettings(w, h, 30, 48000, 2, 4_000_000)
        {
            FfmpegPath = fault switch
            {
                "no ffmpeg" => "/nonexistent/ffmpeg",
                "disk full at the index" when OperatingSystem.IsLinux() => FfmpegFailingAtTheIndex(temp.Path),
                _ => null,
            },
        };
        var results = new List<RecordingResult>();
        // The list is locked because the report may arrive on a thread other than the test's.
        using var recorder = new Mp4Recorder(settings, "clip.mp4", r => { lock (results) results.Add(r); }, folder: folder);

        // Noise hardly compresses, so the stream stays large: 4 s at about 4 Mbit/s is near 2 MB,
        // far more than the 256k mount holds. The fixed seed gives the same bytes on each run.
        var noise = new byte[settings.FrameBytes];
        var random = new Random(7);
        for (var i = 0; i < (fault == "no frames" ? 0 : 120) && recorder.IsRecording; i++)
        {
            random.NextBytes(noise);
            recorder.CommitFrame(noise, false, i / 30.0);
            recorder.CommitAudio(RecordingFolder.Tone(48000, 2, i * 1600, 1600), i / 30.0);
        }
        var error = await Assert.ThrowsAsync<RecordingException>(recorder.FinishAsync);
        // Finishing a second time must not add a second report. ContinueWith swallows the repeated
        // exception so the checks below can run.
        await recorder.FinishAsync().ContinueWith(_ => { });

        Assert.Contains(said, error.Message);
        Assert.False(recorder.IsRecording);
        var result = Assert.Single(results);
        Assert.Equal(error.Message, result.Error);
        Assert.False(result.Cancelled);
        Assert.False(File.Exists(Path.Combine(folder, "clip.mp4")));
        // With "folder is a file" there is no directory to list, and GetFiles would throw.
        if (Directory.Exists(folder))
            Assert.Empty(Directory.GetFiles(folder));
    }

    /// <summary>
    /// ffmpeg as it behaves when the disk fills while it writes a file's index: it says so on
    /// stderr and still exits with 0, its file unplayable. Only the encoders' runs are changed.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static string FfmpegFailingAtTheIndex(string folder)
    {
        var script = Path.Combine(folder, "ffmpeg-index-fails");
        // Runs without rawvideo in their arguments become the real ffmpeg. The others encode first
        // and pass on a real failure's exit code, so the two messages and the 0 follow only a
        // successful encode.
        File.WriteAllText(script, """
            #!/bin/sh
            case "$*" in *rawvideo*) ;; *) exec ffmpeg "$@" ;; esac
            ffmpeg "$@" || exit $?
            echo "Error writing trailer of file:out.mp4: No space left on device" >&2
            echo "Error closing file file:out.mp4: No space left on device" >&2
            exit 0
            """);
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    /// <summary>
    /// Returns the mount for the caller to dispose, or null when the fault needs none or none could
    /// be made.
    /// </summary>
    private static TempMount? Prepare(string fault, string folder)
    {
        switch (fault)
        {
            case "folder is a file":
                File.WriteAllText(folder, "not a folder");
                return null;
            case "read-only folder":
                var readOnly = TempMount.TryCreate(folder, "ro,size=1m");
                // Without a mount, the write permission is taken away instead. SetUnixFileMode
                // throws on a missing path, so this relies on the folder existing even when
                // TryCreate gives null.
                if (readOnly == null && !OperatingSystem.IsWindows())
                    File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return readOnly;
            case "disk full":
                return TempMount.TryCreate(folder, "size=256k");
            default:
                return null;
        }
    }
}
