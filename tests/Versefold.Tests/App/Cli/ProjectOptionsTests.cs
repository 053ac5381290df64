/*
 * Covers the way from command-line options to a Project, and from there to the message that opens
 * it in the app. Args builds a good set of options around a small template pack, and Parse turns
 * them into a project through Program.Parse and ProjectOptions.From. The broken cases go through
 * Program.Run instead, because they are judged by exit code and message. All files are made in one
 * temp folder for each test case.
 */
using Versefold.Cli;
using Versefold.Host;
using Versefold.Platform.Host;
using Versefold.Templates;
using Versefold.Tests.Platform.Archives;

namespace Versefold.Tests.App.Cli;

public class ProjectOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-project-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The content is a mere "x", which is enough where a test needs the file to exist and not to
    /// be readable media.
    /// </summary>
    private string Touch(string name)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, "x");
        return path;
    }

    /// <summary>The project a window run with these options opens.</summary>
    private static Project? Parse(List<string> args)
    {
        var result = Program.Parse(["preview", .. args]);
        Assert.Empty(result.Errors);
        return ProjectOptions.From(result);
    }

    private List<string> Args(params string[] extra)
    {
        // The pack holds two blueprints, so a test can tell the default, First, from a chosen
        // Second.
        var archive = new PackBuilder().Blueprint("First", """{"name":"First","root":{"name":"First"}}""")
            .Blueprint("Second", """{"name":"Second","root":{"name":"Second"}}""").WriteTo(_dir);
        // An option the case gives replaces the good one.
        var good = new[] { ("--template", archive), ("--song", Touch("s.mp3")), ("--lyrics", Touch("l.json")) };
        // A good option is dropped when the case names the same one: with "--song missing.mp3"
        // only --template and --lyrics stay. The case's own arguments come last.
        return [.. good.Where(g => !extra.Contains(g.Item1)).SelectMany(g => new[] { g.Item1, g.Item2 }), .. extra];
    }

    [Fact]
    public void A_project_goes_with_the_run_options_and_defaults_to_the_first_blueprint()
    {
        var args = Args("--fixed-step", "--photos", Touch("a.jpg") + "," + Touch("b.jpg"));
        var project = Parse(args)!;
        // The same arguments are parsed again for the run options, which shows that both kinds can
        // share one command line.
        Assert.Equal(AppOptions.DefaultFixedStep, AppOptions.From(Program.Parse(["preview", .. args])).FixedStep);
        Assert.Equal("First", project.Blueprint);
        Assert.Equal(2, project.Photos.Count);
        Assert.True(Path.IsPathRooted(project.Song));
    }

    [Fact]
    public void A_video_takes_its_trim_in_milliseconds()
    {
        var project = Parse(Args("--blueprint", "Second", "--video", Touch("v.mp4"), "--trim", "1500:4000.5"))!;
        // The end keeps its half millisecond, so the values are not rounded to whole ones.
        Assert.Equal(("Second", 1500f, 4000.5f), (project.Blueprint, project.TrimStartMs, project.TrimEndMs));
    }

    [Theory]
    [InlineData("--photo", 1, "LoadAssetBundleWithSingleImageSongBundleLyricAndTemplate")]
    [InlineData("--photos", 3, "LoadMultipleImagesSelectedByUser")]
    public void A_preview_with_photos_opens_as_one_project_message_once_the_app_hands_over(string option, int count, string method)
    {
        var photos = Enumerable.Range(0, count).Select(i => Touch($"p{i}.jpg")).ToArray();
        var project = Parse(Args(option, string.Join(',', photos)))!;
        using var app = new AppFixture();
        var sent = new List<HostMessage>();
        // The handler is attached before Boot, so messages sent during the start are recorded too.
        app.Engine.Host.Handled += (m, _) => sent.Add(m);
        // The task is already complete, so the project is ready before the app starts.
        app.Session.Host.StartupProject = Task.FromResult<Project?>(project);
        app.Session.Boot("Splash");
        app.Seconds(2.6f);

        // Exactly one message may go to these three receivers: the project has to arrive whole,
        // not as separate picks of music and images.
        var opened = Assert.Single(sent, m => m.Receiver is "LoadTemplate" or "SelectMusic" or "SelectImage");
        Assert.Equal(method, opened.Method);
        var loader = LoadTemplate.instance!;
        if (count == 1)
        {
            // The parts are joined with '?', so a '?' inside a path or blueprint name would shift
            // the fields; the broken cases below expect such names to be refused.
            Assert.Equal(string.Join('?', photos[0], project.Song, project.Lyrics, project.Template, "First"), opened.Text);
            Assert.Equal(opened.Text, loader.AllSingleImageData);
        }
        else
            Assert.Equal((string.Join('?', photos), project.Template, "First"),
                (loader.MultipleImageDataCollector!.Images, loader.MultipleImageDataCollector.TemplatePath, loader.MultipleImageDataCollector.PrefabName));
        // The loader has to be at work on the project, not just hold its data.
        Assert.True(loader.IsDataLoading);
    }

    [Fact]
    public void No_project_options_means_no_project()
    {
        var result = Program.Parse(["preview", "--size", "400x700"]);
        // Run options alone give null and no usage error about missing project files.
        Assert.Null(ProjectOptions.From(result));
        Assert.Equal((400, 700), (AppOptions.From(result).WindowWidth, AppOptions.From(result).WindowHeight));
    }

    /// <summary>
    /// Each row holds a text to find in stderr, then the arguments. Names without '@' are passed on
    /// as they stand, so missing.jpg really is missing. NaN has its own row because it compares
    /// false with every number, so a plain "start &gt;= end" test would let it through.
    /// </summary>
    [Theory]
    [InlineData("no file", "--song", "missing.mp3")]
    [InlineData("--photo: no file 'missing.jpg'", "--photo", "missing.jpg")]
    [InlineData("--photos: no file 'missing.jpg'", "--photos", "missing.jpg,other.jpg")]
    [InlineData("--photo: '.' is a folder, not a file", "--photo", ".")]
    [InlineData("--song: '.' is a folder, not a file", "--song", ".")]
    [InlineData("--photos: '", "--photos", "@what?.jpg")]
    [InlineData("one of --photo", "--photo", "@a.jpg", "--video", "@v.mp4", "--trim", "0:10")]
    [InlineData("go together", "--trim", "0:10")]
    [InlineData("START below END", "--video", "@v.mp4", "--trim", "100:50")]
    [InlineData("START below END", "--video", "@v.mp4", "--trim", "NaN:50")]
    [InlineData("START at 0 or more, not '-100:2000'", "--video", "@v.mp4", "--trim", "-100:2000")]
    [InlineData("Required argument missing for option: '--blueprint'", "--blueprint")]
    [InlineData("holds a '?'", "--photo", "@what?.jpg")]
    [InlineData("holds a '?'", "--blueprint", "First?Second")]
    public void Broken_project_options_are_usage_errors(string message, params string[] extra)
    {
        // "@name" is a file made for the case.
        var args = Args(extra.Select(a => a.StartsWith('@') ? Touch(a[1..]) : a).ToArray());
        var errors = new StringWriter();
        // Args has already supplied the other required options, so the broken one is what gets
        // refused.
        Assert.Equal(Program.BadInput, Program.Run(["preview", .. args], new StringWriter(), errors));
        Assert.Contains(message, errors.ToString());
    }
}
