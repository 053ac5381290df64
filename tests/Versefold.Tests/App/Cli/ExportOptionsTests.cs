/*
 * Tests the parts of the export command inside the test process. Bad options go through
 * Program.Main and are read back from a swapped Console.Error, an unplayable song goes through an
 * ExportDriver run by a HeadlessRunner, and OutputCopy and TerminalProgress are called directly.
 * The tests that write files use a temp folder that belongs to one test case, since xunit builds a
 * new instance for each, and Dispose deletes it.
 */
using Versefold.Cli;
using Versefold.Host;
using Versefold.Platform.Runners;
using Versefold.Templates;

namespace Versefold.Tests.App.Cli;

/// <summary>The export command's options, its time bound and its output, without a window.</summary>
public class ExportOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-export-options-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // is swallowed and the folder stays behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each row holds the arguments after "export" and a text that stderr must contain. The rows
    /// count on /tmp being a folder and on /nonexistent being absent.
    /// </summary>
    public static TheoryData<string[], string> BadOptions => new()
    {
        { ["--width", "1000"], "--width takes 360, 480, 720, 1080, not '1000'" },
        { ["--width"], "Required argument missing for option: '--width'" },
        { ["--out", "/nonexistent/folder/video.mp4"], "--out: there is no folder /nonexistent/folder" },
        { ["--out", "/tmp"], "--out: '/tmp' is a folder; give a file name" },
        { ["--headless"], "it needs a window: use --hidden" },
        { ["--realtime", "--fixed-step"], "--realtime and --fixed-step do not go together" },
        { ["--song", "/nonexistent.mp3"], "a project needs --template" },
        { ["--bogus"], "Unrecognized command or argument '--bogus'" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Bad_options_stop_before_anything_runs_and_say_why(string[] options, string said)
    {
        var error = new StringWriter();
        // Console.Error belongs to the whole process, so the old writer goes back in a finally;
        // otherwise a failed assert would leave later output going into this StringWriter.
        var previous = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(["export", .. options]));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Contains(said, error.ToString());
    }

    [Fact]
    public void A_project_whose_song_cannot_be_played_ends_the_export_at_once_with_the_apps_reason()
    {
        var song = Path.Combine(_dir, "song.mp3");
        // The file exists and only its content is wrong, so the refusal has to come from decoding
        // it.
        File.WriteAllText(song, "not a song");
        var template = BuiltInTemplates.EnsureBuilt()[0];
        using var archive = Versefold.Platform.Archives.AssetArchive.Open(template);
        // A template that loads: a missing one would be told first, before the song's decode ends.
        var project = new Project
        {
            Template = template, Blueprint = archive.BlueprintNames.First(), Song = song, Lyrics = SampleProject.Lyrics,
        };
        SampleProject.EnsureMedia();
        using var app = new AppFixture();
        var driver = new ExportDriver(app.Session.Host, project, 360, null, TimeSpan.FromSeconds(60), null);
        app.Session.Boot();

        var code = new HeadlessRunner(ExportCommand.Step).Run(app.Engine, driver);

        // Not the time bound's "still waiting for the song and its lyrics" a minute later: the app's own notice.
        Assert.Equal(1, code);
        Assert.StartsWith("This song cannot be played (song.mp3): not a sound file", driver.Failure);
        Assert.Null(driver.ResultPath);
    }

    [Fact]
    public void The_out_copy_replaces_the_old_file_whole_or_not_at_all()
    {
        var video = Path.Combine(_dir, "published.mp4");
        File.WriteAllText(video, "the new video");
        var target = Path.Combine(_dir, "out.mp4");
        File.WriteAllText(target, "an old video");

        // The source does not exist, so the copy fails, and the old target must still hold its
        // text afterwards.
        Assert.Throws<FileNotFoundException>(() => OutputCopy.Write(video + ".gone", target));
        Assert.Equal("an old video", File.ReadAllText(target));

        Assert.Equal(target, OutputCopy.Write(video, target));
        Assert.Equal("the new video", File.ReadAllText(target));
        // The listing proves that neither the failed copy nor the good one left a partial file
        // beside the target. It is sorted because GetFiles promises no order.
        Assert.Equal(["out.mp4", "published.mp4"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Progress_is_a_bar_redrawn_on_a_terminal_and_a_line_a_tenth_elsewhere()
    {
        var log = new StringWriter();
        var lines = new TerminalProgress(log, inPlace: false);
        // Of these, 0, 10, 25 and 100 print: 3 and 9 share a tenth with 0, 11 shares one with 10,
        // and the second 25 repeats the first. A line shows the real percentage, 25 and not 20.
        foreach (var p in new[] { 0, 3, 9, 10, 11, 25, 25, 100 })
            lines.Show(p, "recording");
        // The percentage is still 100, but a new stage text gets its own line.
        lines.Show(100, "saving to the gallery");
        Assert.Equal(
            [TerminalProgress.Line(0, "recording"), TerminalProgress.Line(10, "recording"), TerminalProgress.Line(25, "recording"),
             TerminalProgress.Line(100, "recording"), TerminalProgress.Line(100, "saving to the gallery")],
            log.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // The bar has 30 cells, so 30 % fills 9 and leaves 21 dashes.
        Assert.Equal("[#########---------------------]  30 % recording", TerminalProgress.Line(30, "recording"));

        var terminal = new StringWriter();
        var bar = new TerminalProgress(terminal, inPlace: true);
        bar.Show(1, "recording");
        bar.Show(2, "recording");
        bar.End();
        // 1 and 2 lie in the same tenth, yet both are drawn, with one '\r' each. End then closes
        // the line so that later output starts on a fresh one.
        Assert.Equal(2, terminal.ToString().Count(c => c == '\r'));
        Assert.EndsWith(Environment.NewLine, terminal.ToString());
    }
}
