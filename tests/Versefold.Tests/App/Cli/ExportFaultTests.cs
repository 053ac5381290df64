/*
 * Starts real export processes, waits for a line of their progress output, sends a signal at that
 * stage and checks what is left on disk. The constructor prepares one short project, and Export
 * turns it into a start info whose gallery and recordings lie in the test's folder, so the runs of
 * one test share them and a later run meets what an earlier one left. Running wraps a process:
 * Start, then Reached for a stage, Signal, and Finish for exit code and output. DecodedFrames then
 * shows whether a published video is whole.
 */
using System.Diagnostics;
using System.Globalization;
using Versefold.Host;
using Versefold.Tests.Platform.Audio;

namespace Versefold.Tests.App.Cli;

/// <summary>
/// `versefold export` under the faults users meet: several exports at once, Ctrl+C and SIGTERM
/// at each stage, a kill that leaves files behind. Each run is its own process with a real
/// window on the virtual screen and real ffmpeg; every published video is decoded to count its frames.
/// </summary>
public class ExportFaultTests : IDisposable
{
    /// <summary>
    /// The cut song's length also sets the expected frame count: 3 s at 30 frames a second is 90,
    /// and the tests accept 87 to 93.
    /// </summary>
    private const double SongSeconds = 3.0;
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-faults-").FullName;
    private readonly List<string> _project;

    public ExportFaultTests()
    {
        var sample = SampleProject.Create()!;
        var song = Path.Combine(_dir, "song.mp3");
        AudioFixtures.Ffmpeg(["-i", "file:" + sample.Song, "-t", SongSeconds.ToString(CultureInfo.InvariantCulture), "-c:a", "libmp3lame", "file:" + song]);
        _project = ["--template", sample.Template, "--blueprint", sample.Blueprint, "--song", song, "--lyrics", sample.Lyrics, "--photo", sample.Photos[0],
            "--width", "360", "--hidden"];
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Gallery => Path.Combine(_dir, "videos", "Versefold");
    private string Recordings => Path.Combine(_dir, "data", "versefold", "recordings");

    /// <summary>
    /// A missing folder counts as empty here, since a run stopped early may not have created it.
    /// </summary>
    private string[] GalleryVideos() => Directory.Exists(Gallery) ? Directory.GetFiles(Gallery) : [];
    private string[] RecordingFiles() => Directory.Exists(Recordings) ? Directory.GetFiles(Recordings) : [];

    /// <summary>
    /// At level 29 the recording carries the song; at 23 the host adds it afterwards with ffmpeg,
    /// which is the step a slow ffmpeg can stretch.
    /// </summary>
    private ProcessStartInfo Export(int apiLevel = 29, string? ffmpeg = null)
    {
        var environment = new Dictionary<string, string>
        {
            ["XDG_VIDEOS_DIR"] = Path.Combine(_dir, "videos"),
            ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
        };
        if (ffmpeg != null)
            environment["VERSEFOLD_FFMPEG"] = ffmpeg;
        return AppProcess.StartInfo(["export", .. _project, "--api-level", apiLevel.ToString(CultureInfo.InvariantCulture)], _dir, environment: environment);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Exports_started_together_each_publish_their_own_whole_video(int count)
    {
        // ToList starts all processes before any is waited for, and keeps a second pass over runs
        // from starting new ones.
        var runs = Enumerable.Range(0, count).Select(_ => Running.Start(Export())).ToList();
        var results = await Task.WhenAll(runs.Select(r => r.Finish(TimeSpan.FromMinutes(4))));

        Assert.All(results, r => Assert.True(r.ExitCode == 0, r.Stderr));
        var published = results.Select(r => r.Stdout.TrimEnd('\n')).ToArray();
        // Two runs that took the same file name would shrink the distinct count.
        Assert.Equal(count, published.Distinct().Count());
        // Both sides are sorted, as the gallery's listing need not follow the order of the runs.
        Assert.Equal(published.Order(), GalleryVideos().Order());
        foreach (var video in published)
            Assert.InRange(DecodedFrames(video), SongSeconds * 30 - 3, SongSeconds * 30 + 3);
        Assert.Empty(RecordingFiles());
    }

    [Theory]
    [InlineData("INT", "opening the project", 29, false)]
    [InlineData("TERM", " 30 % recording", 29, false)]
    [InlineData("INT", " 30 % recording", 23, false)]
    [InlineData("TERM", "preparing the video file", 23, true)] // the host adds the song, slowly
    public async Task A_signal_before_the_gallery_cancels_and_leaves_nothing(string signal, string stage, int apiLevel, bool slowMerge)
    {
        var run = Running.Start(Export(apiLevel, slowMerge ? SlowMergeFfmpeg() : null));
        await run.Reached(stage, TimeSpan.FromMinutes(3));

        run.Signal(signal);
        var result = await run.Finish(TimeSpan.FromSeconds(60));

        // The code is 130 for TERM as well as for INT, so callers see one code for a cancelled
        // export.
        Assert.True(result.ExitCode == 130, result.Stderr);
        Assert.Contains("versefold export: the export was cancelled", result.Stderr);
        Assert.Equal("", result.Stdout);
        Assert.Empty(GalleryVideos());
        Assert.Empty(RecordingFiles());
    }

    [Fact]
    public async Task A_signal_while_the_video_goes_into_the_gallery_never_claims_a_cancel()
    {
        var run = Running.Start(Export());
        await run.Reached("saving to the gallery", TimeSpan.FromMinutes(3));

        run.Signal("TERM");
        var result = await run.Finish(TimeSpan.FromSeconds(60));

        // From this stage on the signal comes too late to cancel: the run has to end as a full
        // success, with its path printed and the video whole.
        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.DoesNotContain("cancelled", result.Stderr);
        var video = Assert.Single(GalleryVideos());
        Assert.Equal(video, result.Stdout.TrimEnd('\n'));
        Assert.InRange(DecodedFrames(video), SongSeconds * 30 - 3, SongSeconds * 30 + 3);
    }

    [Theory]
    [InlineData(" 30 % recording", 29, false, 1)] // unfinished files: deleted by the next run
    [InlineData("preparing the video file", 23, true, 2)] // a finished recording: published by the next run
    public async Task What_a_killed_export_left_is_cleared_or_published_by_the_next_run(string stage, int apiLevel, bool slowMerge, int videos)
    {
        var killed = Running.Start(Export(apiLevel, slowMerge ? SlowMergeFfmpeg() : null));
        await killed.Reached(stage, TimeSpan.FromMinutes(3));
        // KILL cannot be caught, so the app gets no chance to clear up after itself.
        killed.Signal("KILL");
        // The killed process must be gone before the next run starts, or its files could still
        // belong to a live export.
        await killed.Finish(TimeSpan.FromSeconds(30));
        // Guards the test itself: with nothing left behind, the checks on the next run would prove
        // nothing.
        Assert.NotEmpty(RecordingFiles());

        var next = await Running.Start(Export()).Finish(TimeSpan.FromMinutes(4));

        Assert.True(next.ExitCode == 0, next.Stderr);
        Assert.Empty(RecordingFiles());
        // One video is the next run's own; two are that one and the recording recovered from the
        // killed run.
        Assert.Equal(videos, GalleryVideos().Length);
        if (videos == 2)
            Assert.Contains("versefold: A video of an export that was stopped was saved to the gallery (without its sound): " + Gallery, next.Stderr);
        foreach (var video in GalleryVideos())
            Assert.InRange(DecodedFrames(video), SongSeconds * 30 - 3, SongSeconds * 30 + 3);
    }

    /// <summary>An ffmpeg that takes four seconds before it puts a song into a finished video.</summary>
    private string SlowMergeFfmpeg()
    {
        var path = Path.Combine(_dir, "slow-ffmpeg");
        // The script sleeps only when one argument is exactly 192k, so the delay depends on the
        // host passing that value in the merge. exec then puts the real ffmpeg in the shell's
        // place with the same arguments, so its exit code comes through unchanged.
        File.WriteAllText(path, "#!/bin/sh\nfor a in \"$@\"; do [ \"$a\" = 192k ] && sleep 4; done\nexec ffmpeg \"$@\"\n");
        // Without the execute bit the app could not start the script; setting Unix file modes
        // throws on Windows.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private static int DecodedFrames(string video)
    {
        // With -count_frames ffprobe decodes the whole video stream instead of trusting the count
        // in the header, and csv=p=0 leaves the bare number to parse.
        var psi = new ProcessStartInfo("ffprobe")
        {
            ArgumentList = { "-v", "error", "-count_frames", "-select_streams", "v:0", "-show_entries", "stream=nb_read_frames", "-of", "csv=p=0", "file:" + video },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Any error text fails the video, even when ffprobe itself exits with 0.
        Assert.True(p.ExitCode == 0 && errors.Length == 0, $"{video} does not decode cleanly: {errors}");
        return int.Parse(output.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>One export process, its progress lines watched.</summary>
    private sealed class Running
    {
        private readonly Process _process;
        private readonly Task<string> _stdout;
        /// <summary>
        /// Also serves as the lock for _waits, so text and waiters change together.
        /// </summary>
        private readonly System.Text.StringBuilder _stderr = new();
        private readonly List<(string Text, TaskCompletionSource Seen)> _waits = new();

        private Running(Process process)
        {
            _process = process;
            _stdout = process.StandardOutput.ReadToEndAsync();
            // Lines arrive on other threads, hence the lock; a null line marks the end of the
            // stream. Each text is looked for within one line.
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null)
                    return;
                lock (_stderr)
                {
                    _stderr.AppendLine(e.Data);
                    foreach (var (text, seen) in _waits)
                        if (e.Data.Contains(text))
                            seen.TrySetResult();
                }
            };
            process.BeginErrorReadLine();
        }

        public static Running Start(ProcessStartInfo psi) => new(Process.Start(psi)!);

        /// <summary>
        /// Looks through the text so far and registers the waiter under one lock, so a line
        /// arriving in between cannot be missed. The task fails with a TimeoutException when the
        /// text does not come in time.
        /// </summary>
        public Task Reached(string text, TimeSpan within)
        {
            // Without asynchronous continuations the waiting test could resume inside the output
            // handler, while that still holds the lock.
            var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_stderr)
            {
                if (_stderr.ToString().Contains(text))
                    return Task.CompletedTask;
                _waits.Add((text, seen));
            }
            return seen.Task.WaitAsync(within);
        }

        /// <summary>Sends the signal to the app itself (not to xvfb-run around it).</summary>
        public void Signal(string signal)
        {
            var app = AppPid();
            using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", signal, app.ToString(CultureInfo.InvariantCulture) } })!;
            kill.WaitForExit();
        }

        public async Task<(int ExitCode, string Stdout, string Stderr)> Finish(TimeSpan within)
        {
            using var timeout = new CancellationTokenSource(within);
            try
            {
                await _process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                // The whole tree is killed because the process may be xvfb-run, with the app as
                // its child.
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException("the export did not end");
            }
            var stdout = await _stdout;
            lock (_stderr)
                return (_process.ExitCode, stdout, _stderr.ToString());
        }

        private int AppPid()
        {
            // Started directly, the process is dotnet itself; otherwise the app is the dotnet
            // process whose parent is the one started here, which leaves out dotnet processes of
            // other runs.
            if (_process.ProcessName == "dotnet")
                return _process.Id;
            // xvfb-run runs the app as its child.
            foreach (var p in Process.GetProcessesByName("dotnet"))
                if (ParentOf(p.Id) == _process.Id)
                    return p.Id;
            throw new InvalidOperationException("the app's process was not found");
        }

        private static int ParentOf(int pid)
        {
            try
            {
                var stat = File.ReadAllText($"/proc/{pid}/stat");
                // The process name stands in parentheses and may hold spaces or a ')', so fields
                // are counted after the last one: "1234 (dotnet) S 1200 ..." leaves "S 1200 ...",
                // whose second field is the parent, 1200.
                return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // A process can end between the listing and this read; -1 matches no process id,
                // so the search moves on.
                return -1;
            }
        }
    }
}
