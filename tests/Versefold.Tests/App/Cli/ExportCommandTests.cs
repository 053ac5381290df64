/*
 * Starts the export command as a separate process and judges it by exit code, streams and the
 * files it leaves. SampleProjectOptions cuts the sample song with ffmpeg and returns the
 * arguments, and Environment points the app's video and data folders into the test's folder, where
 * Gallery and Recordings look for results. Most tests wait for the process through AppProcess.Run;
 * the Ctrl+C test starts it itself, because it has to act while the export is still running.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Versefold.Host;
using Versefold.Tests.Platform.Audio;
using Versefold.Tests.Platform.Recording;

namespace Versefold.Tests.App.Cli;

/// <summary>
/// The export command as a user runs it: its own process, a real window on the virtual screen,
/// the sample template, lyrics and photo with the sample song cut short, real ffmpeg; the
/// gallery and the app's data in private folders.
/// </summary>
public class ExportCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-export-").FullName;

    public void Dispose()
    {
        // An IOException while clearing up is swallowed, so a folder that cannot be removed does
        // not fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// These two paths must agree with Environment: the app adds Versefold to the videos folder,
    /// and versefold/recordings to the data folder.
    /// </summary>
    private string Gallery => Path.Combine(_dir, "videos", "Versefold");
    private string Recordings => Path.Combine(_dir, "data", "versefold", "recordings");

    private Dictionary<string, string> Environment() => new()
    {
        ["XDG_VIDEOS_DIR"] = Path.Combine(_dir, "videos"),
        ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
    };

    /// <summary>The sample project with its song cut to <paramref name="seconds"/>, as project options.</summary>
    private List<string> SampleProjectOptions(double seconds)
    {
        var sample = SampleProject.Create()!;
        var song = Path.Combine(_dir, "short song.mp3");
        // The file: prefix makes ffmpeg take the rest as a plain path, and the invariant culture
        // keeps the decimal point in the seconds. The output name is fixed, so each call in a test
        // writes the same song file.
        AudioFixtures.Ffmpeg(["-i", "file:" + sample.Song, "-t", seconds.ToString(CultureInfo.InvariantCulture), "-c:a", "libmp3lame", "file:" + song]);
        return ["--template", sample.Template, "--blueprint", sample.Blueprint, "--song", song, "--lyrics", sample.Lyrics];
    }

    [Theory]
    [InlineData("29", false, false)] // the recording carries the song
    [InlineData("23", true, false)] // the host adds the song afterwards; a copy goes to --out
    [InlineData("29", false, true)] // in real time, on the sound card (here: none, which Raylib reports on stdout)
    public void The_sample_project_exports_at_360_into_the_gallery(string apiLevel, bool withOut, bool realtime)
    {
        var args = SampleProjectOptions(realtime ? 2.0 : 4.0);
        var song = args[args.IndexOf("--song") + 1];
        var outPath = Path.Combine(_dir, "copy of the video.mp4");
        args.AddRange(["--width", "360", "--hidden", "--api-level", apiLevel]);
        if (withOut)
            args.AddRange(["--out", outPath]);
        if (realtime)
            args.Add("--realtime");

        var result = AppProcess.Run(["export", .. args], _dir, timeoutSeconds: 240, environment: Environment());

        // Assert.True is used for the exit code so that a failure shows the app's output instead
        // of two numbers.
        Assert.True(result.ExitCode == 0, result.Output);
        var published = Assert.Single(Directory.GetFiles(Gallery));
        // The name holds day, month and two more digits, then hour, minute and second. The hour
        // runs from 01 to 12, so a name with hour 13 would not match.
        Assert.Matches(new Regex(@"^Versefold-(0[1-9]|[12]\d|3[01])(0[1-9]|1[0-2])\d\d-(0[1-9]|1[0-2])[0-5]\d[0-5]\d\.mp4$"), Path.GetFileName(published));
        Assert.Equal(withOut ? outPath : published, result.Stdout.TrimEnd('\n')); // the path alone
        if (withOut)
            Assert.Equal(File.ReadAllBytes(published), File.ReadAllBytes(outPath));
        // GetFiles throws when the folder is missing, so this also requires that the run created
        // it.
        Assert.Empty(Directory.GetFiles(Recordings)); // moved, nothing left behind
        Assert.Empty(Directory.GetFiles(_dir, "*.partial", SearchOption.AllDirectories));

        var streams = MediaProbe.Streams(published);
        var video = streams.Single(s => s.Type == "video");
        // Only the width is given; the height follows from the 9:16 picture, 360 * 16 / 9 = 640.
        Assert.Equal(("h264", 360, 640), (video.Codec, video.Width, video.Height));
        Assert.Equal("aac", streams.Single(s => s.Type == "audio").Codec);
        // The cut song is measured instead of trusting the requested seconds, because MP3 encoding
        // can change the length slightly.
        var songSeconds = MediaProbe.Streams(song).Single().Duration;
        Assert.InRange(video.Duration, songSeconds - 0.1, songSeconds + 0.1);
        Assert.Contains("100 %", result.Output);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.3)]
    public void A_song_that_ends_before_export_is_pressed_still_exports_whole(double seconds)
    {
        // A one-shot shorter than the preview's wait before Export has stopped playing by then.
        var args = SampleProjectOptions(seconds);
        var song = args[args.IndexOf("--song") + 1];
        args.AddRange(["--width", "360", "--hidden"]);

        var result = AppProcess.Run(["export", .. args], _dir, timeoutSeconds: 240, environment: Environment());

        Assert.True(result.ExitCode == 0, result.Output);
        var published = Assert.Single(Directory.GetFiles(Gallery));
        var songSeconds = MediaProbe.Streams(song).Single().Duration;
        var streams = MediaProbe.Streams(published);
        Assert.InRange(streams.Single(s => s.Type == "video").Duration, songSeconds - 0.1, songSeconds + 0.1);
        // Sound and picture are checked separately, since either could end early when playback has
        // already stopped.
        Assert.InRange(streams.Single(s => s.Type == "audio").Duration, songSeconds - 0.1, songSeconds + 0.1);
    }

    [Fact]
    public void An_export_shared_by_two_recorder_processes_gives_the_frames_of_one_process()
    {
        // Twelve seconds: two chunks of the video, one for each process.
        var args = SampleProjectOptions(12.0);
        args.AddRange(["--width", "360", "--hidden", "--photo", SampleProject.Photo]);
        // Index 0 holds the frames of the run with one job, index 1 those with two.
        var frames = new List<List<byte[]>>();
        foreach (var jobs in new[] { "1", "2" })
        {
            var outPath = Path.Combine(_dir, $"jobs {jobs}.mp4");
            var log = Path.Combine(_dir, $"jobs {jobs}.log");
            var result = AppProcess.Run(["export", .. args, "--jobs", jobs, "--out", outPath, "--log", log], _dir, timeoutSeconds: 300, environment: Environment());
            Assert.True(result.ExitCode == 0, result.Output);
            // Without this check a run that ignored --jobs would pass, as both videos would come
            // from one process. The text stops before the plural ending, so it fits 1 and 2.
            Assert.Contains($"export: {jobs} recorder process", File.ReadAllText(log));
            frames.Add(MediaProbe.Frames(outPath, 360, 640));
            Assert.Equal("aac", MediaProbe.Streams(outPath).Single(s => s.Type == "audio").Codec);
        }

        // Twelve seconds at 30 frames a second make 360 frames; the range leaves room for the
        // song's encoded length.
        Assert.InRange(frames[0].Count, 355, 375);
        // Equal counts must be settled first, because the comparison below uses the first video's
        // indexes on the second.
        Assert.Equal(frames[0].Count, frames[1].Count);
        // Frames are compared byte for byte, so a difference in a single pixel counts.
        var differing = Enumerable.Range(0, frames[0].Count).Where(i => !frames[0][i].AsSpan().SequenceEqual(frames[1][i])).ToList();
        Assert.True(differing.Count == 0, $"frames {string.Join(", ", differing.Take(10))} differ");
        // Unlike GetFiles, this call also finds folders that were left behind.
        Assert.Empty(Directory.GetFileSystemEntries(Recordings)); // no part, chunk or claim left behind
    }

    [Fact]
    public void A_recording_that_cannot_be_written_fails_with_the_recorders_reason_and_publishes_nothing()
    {
        var environment = Environment();
        File.WriteAllText(Path.Combine(_dir, "not a folder"), "");
        // A regular file stands where the data folder should be, so no recordings folder can be
        // created below it.
        environment["XDG_DATA_HOME"] = Path.Combine(_dir, "not a folder");

        var result = AppProcess.Run(["export", .. SampleProjectOptions(2.0), "--width", "360", "--hidden"], _dir,
            timeoutSeconds: 240, environment: environment);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("versefold export: The video could not be made: ", result.Output);
        Assert.Equal("", result.Stdout);
        // The gallery folder may not even be created when there is no video to put in it.
        Assert.False(Directory.Exists(Gallery));
    }

    [Theory]
    [InlineData("")] // an empty file
    [InlineData("not a song")]
    public void A_refused_song_leaves_no_copy_of_the_photo_in_the_temporary_folder(string songText)
    {
        // A large photo, still being decoded ahead when the song is refused and the app ends.
        var photo = Path.Combine(_dir, "photo.jpg");
        // ffmpeg draws the picture itself from a test pattern, so no large image has to be kept
        // with the tests.
        AudioFixtures.Ffmpeg(["-f", "lavfi", "-i", "testsrc2=size=6000x4000", "-frames:v", "1", "-q:v", "2", "file:" + photo]);
        var song = Path.Combine(_dir, "song.mp3");
        File.WriteAllText(song, songText);
        var temp = Directory.CreateDirectory(Path.Combine(_dir, "tmp")).FullName;
        var environment = Environment();
        // On Unix .NET takes its temporary folder from TMPDIR, so whatever the app puts there
        // lands in a folder only this test looks at.
        environment["TMPDIR"] = temp;
        var sample = SampleProject.Create()!;

        var result = AppProcess.Run(["export", "--template", sample.Template, "--blueprint", sample.Blueprint, "--song", song,
            "--lyrics", sample.Lyrics, "--photo", photo, "--width", "360", "--hidden"], _dir, environment: environment);

        Assert.True(result.ExitCode == 2, result.Output);
        Assert.Contains("versefold export: --song: song.mp3: ", result.Output);
        // Only names that start with versefold- count; other entries in the temporary folder are
        // ignored.
        Assert.Empty(Directory.GetFileSystemEntries(temp, "versefold-*"));
    }

    [Fact]
    public void Without_ffmpeg_the_export_stops_at_once_and_says_so()
    {
        var environment = Environment();
        environment["VERSEFOLD_FFMPEG"] = "/nonexistent/ffmpeg";
        // No project options are given, as the missing tools must be reported without them.
        var result = AppProcess.Run(["export", "--hidden"], _dir, environment: environment);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("versefold export: ffmpeg and ffprobe are needed", result.Output);
    }

    [Fact]
    public async Task Ctrl_C_cancels_the_export_and_leaves_no_file_behind()
    {
        // With a display set the process started below is the app, so its id can take the signal.
        Assert.False(string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")),
            "the signal must reach the app itself: run this test under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
        var args = SampleProjectOptions(8.0);
        using var p = Process.Start(AppProcess.StartInfo(["export", .. args, "--width", "360", "--hidden"], _dir, environment: Environment()))!;
        // Reading starts before the wait, so the app cannot block on a full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var recording = new TaskCompletionSource();
        // The handler is attached before reading begins, so no line is missed. TrySetResult
        // tolerates a second matching line, where SetResult would throw.
        p.ErrorDataReceived += (_, e) => { if (e.Data?.Contains(" 10 % recording") == true) recording.TrySetResult(); };
        p.BeginErrorReadLine();
        await recording.Task.WaitAsync(TimeSpan.FromSeconds(180)); // a tenth of the song is recorded

        Signal(p.Id, "INT");
        Assert.True(p.WaitForExit(60_000), "the export did not stop");

        // 130 is the shell's convention for a process ended by Ctrl+C: 128 plus 2, the number of
        // SIGINT.
        Assert.Equal(130, p.ExitCode);
        Assert.Equal("", await stdout);
        Assert.False(Directory.Exists(Gallery));
        Assert.Empty(Directory.GetFiles(Recordings));
    }

    /// <summary>Sends a signal to the app, as Ctrl+C in its terminal would.</summary>
    private static void Signal(int pid, string signal)
    {
        // The kill program is needed because Process.Kill ends a process outright on Unix and
        // would give the app no chance to cancel.
        using var pkill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", signal, pid.ToString(CultureInfo.InvariantCulture) } })!;
        pkill.WaitForExit();
    }
}
