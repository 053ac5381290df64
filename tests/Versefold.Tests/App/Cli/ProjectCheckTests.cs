/*
 * Feeds broken project files to Program.Run and expects exit code BadInput, a message that starts
 * with the option and the file name, and an answer within ProjectCheck.Limit. Each case starts
 * from a good set of options and swaps in the broken one, so only that one can be the reason. Two
 * more tests call ProjectCheck.Run directly, with good files and with a pipe.
 */
using System.Diagnostics;
using Versefold.Cli;
using Versefold.Host;

namespace Versefold.Tests.App.Cli;

/// <summary>Broken project files are refused before any window opens, naming the option, the file and why.</summary>
public class ProjectCheckTests : IDisposable
{
    /// <summary>
    /// Real_files_pass_every_check needs a playable song at this path; the broken cases use it as
    /// the good song unless they bring their own.
    /// </summary>
    private const string RealSong = "/usr/share/planetblupi/music/music001.ogg";
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-project-check-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A file the case names: "@name=content" writes it; "@cut.jpg" is the sample photo cut short; "@clip.mp4" the sample clip.</summary>
    private string File(string named)
    {
        if (named == "@clip.mp4")
        {
            SampleProject.EnsureMedia();
            return Path.Combine(SampleProject.Folder, "clip.mp4");
        }
        if (named == "@cut.jpg")
        {
            var cut = Path.Combine(_dir, "cut.jpg");
            // The first 3000 bytes keep the JPEG's start but lose its end, so it is refused as cut
            // short and not as an unknown format. The full name is needed because this method
            // hides System.IO.File.
            System.IO.File.WriteAllBytes(cut, System.IO.File.ReadAllBytes(SampleProject.Photo)[..3000]);
            return cut;
        }
        var (name, content) = (named[1..named.IndexOf('=')], named[(named.IndexOf('=') + 1)..]);
        var path = Path.Combine(_dir, name);
        System.IO.File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// Each row holds the command, pairs of option and value, and the start of the message after
    /// "versefold &lt;command&gt;: ". Trims are given in milliseconds and reported in seconds: 9250
    /// becomes 9.25 s, past the clip's 8 s.
    /// </summary>
    public static TheoryData<string, string[], string> BrokenFiles => new()
    {
        { "export", ["--song", "@song.mp3=not a song"], "--song: song.mp3: not a sound file" },
        { "export", ["--lyrics", "@lyrics.json={ \"lines\": ["], "--lyrics: lyrics.json: not valid JSON" },
        { "preview", ["--lyrics", "@words.txt=just some words"], "--lyrics: words.txt: not a lyrics document" },
        { "export", ["--photo", "@photo.jpg=not a photo"], "--photo: photo.jpg: the file is not a JPEG, PNG, BMP, WebP or GIF picture" },
        { "export", ["--photo", "@cut.jpg"], "--photo: cut.jpg: the JPEG file is cut short" },
        { "export", ["--video", "@clip.mp4=not a video", "--trim", "0:1000"], "--video: clip.mp4: it is not a video file" },
        { "export", ["--video", "@clip.mp4", "--trim", "600000:610000"], "--trim: clip.mp4: it starts at 600 s, but the video is 8 s long" },
        { "preview", ["--video", "@clip.mp4", "--trim", "9250:600000"], "--trim: clip.mp4: it starts at 9.25 s, but the video is 8 s long" },
        { "preview", ["--template", "@pack.vfpack=not a zip"], "--template: pack.vfpack: not a zip archive" },
        { "export", ["--blueprint", "Nowhere"], "--template: SunsetGlow.vfpack: no blueprint named 'Nowhere'" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_exits_2_within_seconds_naming_it(string command, string[] change, string said)
    {
        var sample = SampleProject.Create()!;
        var given = change.Select(a => a.StartsWith('@') ? File(a) : a).ToArray();
        var options = new Dictionary<string, string>
        {
            ["--template"] = sample.Template, ["--song"] = RealSong, ["--lyrics"] = sample.Lyrics, ["--photo"] = SampleProject.Photo,
        };
        // A project takes either photos or a video, so the default photo would cause a different
        // usage error.
        if (given.Contains("--video"))
            options.Remove("--photo");
        // The values come in pairs, and each replaces the good one of the same name or adds a new
        // option.
        for (var i = 0; i < given.Length; i += 2)
            options[given[i]] = given[i + 1];
        var errors = new StringWriter();
        var clock = Stopwatch.StartNew();

        var code = Program.Run([command, "--hidden", .. options.SelectMany(o => new[] { o.Key, o.Value })], new StringWriter(), errors);

        Assert.Equal(Program.BadInput, code);
        Assert.StartsWith($"versefold {command}: {said}", errors.ToString());
        // Refused by the checks, not by a window that waited for the load.
        Assert.True(clock.Elapsed < ProjectCheck.Limit, $"took {clock.Elapsed}");
    }

    [Fact]
    public void Real_files_pass_every_check()
    {
        var sample = SampleProject.Create()!;
        SampleProject.EnsureMedia();
        var project = sample with { Song = RealSong, Video = Path.Combine(SampleProject.Folder, "clip.mp4") };
        // A refusal is thrown as a UsageException, so returning at all is the pass;
        // MediaCheck.Photo instead returns null for a good picture.
        ProjectCheck.Run(project);
        Assert.Null(MediaCheck.Photo("/usr/share/backgrounds/mate/nature/Garden.jpg"));
    }

    [Fact]
    public void A_pipe_is_refused_at_once()
    {
        // Opening a pipe that has no writer blocks the reader, so the check has to recognise it
        // before reading. The limit is halved below to catch a check that merely waited.
        var fifo = Path.Combine(_dir, "lyrics.json");
        using (var mkfifo = Process.Start("mkfifo", [fifo]))
            mkfifo.WaitForExit();
        var sample = SampleProject.Create()!;
        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<UsageException>(() => ProjectCheck.Run(sample with { Lyrics = fifo }));
        Assert.StartsWith("--lyrics: lyrics.json: it is a pipe", e.Message);
        Assert.True(clock.Elapsed < ProjectCheck.Limit / 2, $"took {clock.Elapsed}");
    }
}
