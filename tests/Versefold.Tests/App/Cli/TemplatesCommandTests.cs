/*
 * Calls TemplatesCommand.Run in this process with string writers in place of the console, and
 * checks its exit code, its list and its error text. Archives are made by PackBuilder in a
 * temporary folder that belongs to one test. Exit code 0 means that all went well, 1 that some
 * archive or the folder had a problem, and 2 that the arguments were refused. Good blueprints are
 * listed even when the code is 1.
 */
using Versefold.Cli;
using Versefold.Platform.Core;
using Versefold.Tests.Platform.Archives;

namespace Versefold.Tests.App.Cli;

public sealed class TemplatesCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-templates-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Returns the two streams apart, so a test can tell that problems go to the errors and leave
    /// the list fit for other programs to read.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = TemplatesCommand.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Lists_each_blueprint_of_each_archive_and_reports_a_broken_one()
    {
        // b is written before a, yet a is expected first in the list: the order does not follow
        // creation.
        var b = new PackBuilder().Blueprint("Sunset", "{}").Blueprint("Sunset Wide", "{}").WriteTo(_dir, "b.vfpack");
        var a = new PackBuilder().Blueprint("Neon", "{}").WriteTo(_dir, "a.vfpack");
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "ignored");

        var (code, output, errors) = Run(_dir);
        Assert.Equal(0, code);
        // One line for each blueprint, archive path and name split by a tab, so an archive with
        // two blueprints appears twice. The text file is passed over without an error.
        Assert.Equal($"{a}\tNeon\n{b}\tSunset\n{b}\tSunset Wide\n", output.ReplaceLineEndings("\n"));
        Assert.Empty(errors);

        File.WriteAllText(Path.Combine(_dir, "c.vfpack"), "not a zip");
        (code, output, errors) = Run(_dir);
        // One unreadable archive turns the code to 1, but the three lines from the good ones are
        // still printed.
        Assert.Equal(1, code);
        Assert.Equal(3, output.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("c.vfpack: not a zip", errors);
    }

    [Theory]
    [InlineData("empty pack", "", "empty.vfpack holds no blueprints")]
    [InlineData("odd name", "Neon\n", "odd.vfpack: 'a?b' cannot load: '?' in its name")]
    [InlineData("no packs", "", "there are no .vfpack archives in")]
    public void Packs_with_nothing_to_offer_or_a_name_that_cannot_load_are_reported(string pack, string listed, string said)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir, "packs")).FullName;
        // The "no packs" case falls to null and leaves the folder empty; archive is then not used,
        // as nothing is expected in the list.
        var archive = pack switch
        {
            "empty pack" => new PackBuilder().WriteTo(folder, "empty.vfpack"),
            "odd name" => new PackBuilder().Blueprint("Neon", "{}").Blueprint("a?b", "{}", "blueprints/ab.json").WriteTo(folder, "odd.vfpack"),
            _ => null,
        };

        var (code, output, errors) = Run(folder);

        Assert.Equal(1, code);
        // In the "odd name" case Neon is still listed beside the error for its neighbour.
        Assert.Equal(listed.Length == 0 ? "" : $"{archive}\t{listed}", output.ReplaceLineEndings("\n"));
        Assert.Contains(said, errors);
    }

    [Theory]
    [InlineData(2, "--nope")]
    [InlineData(2, "a", "b")]
    [InlineData(2, "/no/such/folder")]
    [InlineData(0, "--help")]
    public void Bad_arguments_are_refused_with_usage(int expected, params string[] args) =>
        Assert.Equal(expected, Run(args).Code);

    [Fact]
    public void Without_a_folder_lists_the_built_in_templates_packing_them_first()
    {
        // Root is static and shared with other tests, so it is put back in the finally block even
        // when an assertion fails.
        var before = ContentPaths.Root;
        try
        {
            ContentPaths.Root = _dir;
            var source = Path.Combine(_dir, "content", "templates", "Calibration", "blueprints");
            Directory.CreateDirectory(source);
            File.WriteAllText(Path.Combine(source, "calibration.json"), """{"name": "Calibration", "root": {"name": "Root"}}""");

            var (code, output, _) = Run();
            Assert.Equal(0, code);
            // The listed path lies under build/templates, although only the source folder was
            // written: the command made the archive itself.
            Assert.Equal($"{Path.Combine(_dir, "build", "templates", "Calibration.vfpack")}\tCalibration", output.Trim());
        }
        finally
        {
            ContentPaths.Root = before;
        }
    }
}
