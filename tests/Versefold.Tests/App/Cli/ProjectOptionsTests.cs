using Versefold.Cli;
using Versefold.Tests.Platform.Archives;

namespace Versefold.Tests.App.Cli;

public class ProjectOptionsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-project-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Touch(string name)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, "x");
        return path;
    }

    private List<string> Args(params string[] extra)
    {
        var archive = new PackBuilder().Blueprint("First", """{"name":"First","root":{"name":"First"}}""")
            .Blueprint("Second", """{"name":"Second","root":{"name":"Second"}}""").WriteTo(_dir);
        return ["--template", archive, "--song", Touch("s.mp3"), "--lyrics", Touch("l.json"), .. extra];
    }

    [Fact]
    public void A_project_takes_its_options_out_and_defaults_to_the_first_blueprint()
    {
        var args = Args("--fixed-step", "--photos", Touch("a.jpg") + "," + Touch("b.jpg"));
        var project = ProjectOptions.Parse(args)!;
        Assert.Equal(["--fixed-step"], args);
        Assert.Equal("First", project.Blueprint);
        Assert.Equal(2, project.Photos.Count);
        Assert.True(Path.IsPathRooted(project.Song));
    }

    [Fact]
    public void A_video_takes_its_trim_in_milliseconds()
    {
        var project = ProjectOptions.Parse(Args("--blueprint", "Second", "--video", Touch("v.mp4"), "--trim", "1500:4000.5"))!;
        Assert.Equal(("Second", 1500f, 4000.5f), (project.Blueprint, project.TrimStartMs, project.TrimEndMs));
    }

    [Fact]
    public void No_project_options_means_no_project()
    {
        var args = new List<string> { "--size", "400x700" };
        Assert.Null(ProjectOptions.Parse(args));
        Assert.Equal(2, args.Count);
    }

    [Theory]
    [InlineData("no file", "--song", "missing.mp3")]
    [InlineData("one of --photo", "--photo", "@a.jpg", "--video", "@v.mp4", "--trim", "0:10")]
    [InlineData("go together", "--trim", "0:10")]
    [InlineData("START below END", "--video", "@v.mp4", "--trim", "100:50")]
    [InlineData("needs a value", "--blueprint")]
    public void Broken_project_options_are_usage_errors(string message, params string[] extra)
    {
        // "@name" is a file made for the case; a later --song replaces the good one.
        var args = Args(extra.Select(a => a.StartsWith('@') ? Touch(a[1..]) : a).ToArray());
        var e = Assert.Throws<UsageException>(() => ProjectOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }
}
