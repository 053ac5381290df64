using System.Diagnostics;
using System.Globalization;
using Versefold.Host;
using Versefold.Tests.Platform.Audio;

namespace Versefold.Tests.App.Cli;

/// <summary>
/// A private user for `versefold export` runs: gallery and app data in a temp folder, the sample
/// template, lyrics and photo with a 3-second song, at 360 wide in a hidden window.
/// </summary>
public sealed class ExportWorkspace : IDisposable
{
    public const double SongSeconds = 3.0;
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-faults-").FullName;
    private readonly List<string> _project;

    public ExportWorkspace()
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

    public string Gallery => Path.Combine(_dir, "videos", "Versefold");
    public string Recordings => Path.Combine(_dir, "data", "versefold", "recordings");

    public string[] GalleryVideos() => Directory.Exists(Gallery) ? Directory.GetFiles(Gallery) : [];
    public string[] RecordingFiles() => Directory.Exists(Recordings) ? Directory.GetFiles(Recordings) : [];

    /// <summary>How the export is started; <paramref name="ffmpeg"/> replaces the real one.</summary>
    public ProcessStartInfo Export(int apiLevel = 29, string? ffmpeg = null)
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

    /// <summary>The export started with only <paramref name="environment"/> for the user's folders.</summary>
    public ProcessStartInfo ExportWith(IReadOnlyDictionary<string, string> environment) =>
        AppProcess.StartInfo(["export", .. _project], _dir, environment: environment);

    public string Folder => _dir;

    /// <summary>An ffmpeg (a shell script) that runs <paramref name="before"/> whenever its arguments hold <paramref name="when"/>, then the real one.</summary>
    public string Ffmpeg(string when, string before)
    {
        var path = Path.Combine(_dir, $"ffmpeg-{Guid.NewGuid():N}");
        File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do [ \"$a\" = {when} ] && {{ {before}; }}; done\nexec ffmpeg \"$@\"\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>An ffmpeg that takes four seconds before it puts a song into a finished video.</summary>
    public string SlowMergeFfmpeg() => Ffmpeg("192k", "sleep 4");

    /// <summary>The frames ffprobe decodes, failing on any decoding error.</summary>
    public static int DecodedFrames(string video)
    {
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
        Assert.True(p.ExitCode == 0 && errors.Length == 0, $"{video} does not decode cleanly: {errors}");
        return int.Parse(output.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>A whole video of the song: every frame there and decodable.</summary>
    public static void AssertWhole(string video) =>
        Assert.InRange(DecodedFrames(video), SongSeconds * 30 - 3, SongSeconds * 30 + 3);
}
