/*
 * Packs a tiny template folder and hands the archive to the installer, all inside the test
 * process. Run sends a command through the whole command line and captures the exit code and both
 * streams, while Install skips the command line and calls the installer with a gallery below the
 * test's own folder. Within a test the order matters: an archive has to be packed or built before
 * it can be installed, and later installs depend on what earlier ones left in the gallery. The
 * last test compares the output of kinds with the authoring guide.
 */
using Versefold.Authoring;
using Versefold.Cli;
using Versefold.Platform.Scenes;
using Versefold.Tests.App.Authoring;

namespace Versefold.Tests.App.Cli;

/// <summary>pack, install and kinds as an author runs them (the installed command's own run is in the package test).</summary>
public sealed class AuthoringCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case starts with an empty folder of
    /// its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-authoring-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Nothing in the tests creates this folder, so a refused first install may leave it missing or
    /// empty, and the checks after a refusal accept both.
    /// </summary>
    private string Gallery => Path.Combine(_dir, "data", "versefold", "templates");

    private InstallResult Install(string archive) => TemplateInstaller.Install(archive, Gallery, SystemKinds.Create());

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Pack_prints_the_archive_or_each_problem_as_file_line_column_and_exits_2()
    {
        var folder = TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny"));
        var archive = Path.Combine(_dir, "Tiny.vfpack");
        var (code, output, errors) = Run("pack", folder, "--out", archive);
        // The archive's path is the whole of standard output, so a script can use it as it stands.
        Assert.Equal((0, archive + "\n", ""), (code, output.ReplaceLineEndings("\n"), errors));

        // The good archive has to go first: otherwise the last assertion would find it and could
        // not show that the failed pack wrote nothing.
        File.Delete(archive);
        // Dropping one letter leaves a reference to an id that no object has. Replace returns the
        // text unchanged when it finds no match, so the spacing here must follow the template's
        // JSON exactly.
        File.WriteAllText(Path.Combine(folder, "blueprints", "Tiny.json"), TinyTemplate.Blueprint.Replace("\"ref\": \"lyrics\"", "\"ref\": \"lyric\""));
        (code, output, errors) = Run("pack", folder, "--out", archive);
        Assert.Equal(2, code);
        Assert.Empty(output);
        // 4:38 is the place of the broken reference in the edited file; moving text around in the
        // tiny blueprint shifts these numbers.
        Assert.True(errors.StartsWith($"{Path.Combine(folder, "blueprints", "Tiny.json")}:4:38: TemplateData._myLyricSynchronizer: no object or component has the id 'lyric'"), errors);
        Assert.EndsWith("1 problem; nothing was written\n", errors.ReplaceLineEndings("\n"));
        Assert.False(File.Exists(archive));
    }

    [Fact]
    public void Install_puts_a_checked_archive_in_the_gallery_and_refuses_a_broken_one_with_the_reason()
    {
        var archive = Path.Combine(_dir, "Tiny.vfpack");
        Assert.Equal(0, Run("pack", TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny")), "--out", archive).Code);

        var installed = Install(archive);
        Assert.Equal((Path.Combine(Gallery, "Tiny.vfpack"), false), (installed.Path, installed.AlreadyThere));
        Assert.Equal(["Tiny"], installed.Blueprints);
        Assert.Equal(File.ReadAllBytes(archive), File.ReadAllBytes(installed.Path!));
        // The same bytes a second time count as already there, not as a replacement.
        Assert.True(Install(archive).AlreadyThere);

        // Refused: not an archive; an archive whose blueprint names a kind that does not exist.
        var notZip = Path.Combine(_dir, "Broken.vfpack");
        File.WriteAllText(notZip, "not a zip");
        // Assert.Single also requires that a file that is no archive gives one problem, without
        // others following from it.
        Assert.Contains("Broken.vfpack: not a template archive", Assert.Single(Install(notZip).Problems));
        // The builder writes the archive without the pack command, so the refusal has to come from
        // the installer's own check.
        var badKind = new Versefold.Tests.Platform.Archives.PackBuilder()
            .Blueprint("Odd", TinyTemplate.Blueprint.Replace("\"kind\": \"Camera\"", "\"kind\": \"Kamera\""))
            .WriteTo(_dir, "Odd.vfpack");
        var refused = Install(badKind);
        Assert.False(refused.Installed);
        Assert.Contains(refused.Problems, p => p.Contains("Odd.vfpack:") && p.Contains("unknown component kind 'Kamera' (did you mean 'Camera'?)"));
        // Neither refused archive may leave a file here, not even a partial one.
        Assert.Equal(["Tiny.vfpack"], Directory.GetFiles(Gallery).Select(Path.GetFileName));
    }

    [Fact]
    public void Install_over_an_archive_of_the_same_file_name_says_which_templates_it_takes_the_place_of()
    {
        var tiny = TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny"));
        // The subfolders one, two and three let several archives share the name Mine.vfpack, which
        // is what makes them meet in the gallery.
        var first = Path.Combine(_dir, "one", "Mine.vfpack");
        Assert.Empty(TemplatePacker.Pack(tiny, first, SystemKinds.Create()));
        Assert.Null(Install(first).ReplacedOthers);

        // A new version of the same template replaces it quietly.
        File.WriteAllText(Path.Combine(tiny, "blueprints", "Tiny.json"), TinyTemplate.Blueprint.Replace("#2040ff", "#ff8000"));
        var newer = Path.Combine(_dir, "two", "Mine.vfpack");
        Assert.Empty(TemplatePacker.Pack(tiny, newer, SystemKinds.Create()));
        var updated = Install(newer);
        // The new colour changes the bytes but not the name Tiny, so the archive is replaced while
        // ReplacedOthers stays null rather than an empty list.
        Assert.Equal((true, null), (updated.Replaced, updated.ReplacedOthers));

        // Another template under the same file name: the one it replaces is named.
        File.WriteAllText(Path.Combine(tiny, "blueprints", "Tiny.json"), TinyTemplate.Blueprint.Replace("\"name\": \"Tiny\", \"root\"", "\"name\": \"Other\", \"root\""));
        var other = Path.Combine(_dir, "three", "Mine.vfpack");
        Assert.Empty(TemplatePacker.Pack(tiny, other, SystemKinds.Create()));
        var replacing = Install(other);
        Assert.Equal(["Other"], replacing.Blueprints);
        // Blueprints names what came in and ReplacedOthers what went out: the file name matched,
        // but Tiny is not among the new archive's templates.
        Assert.Equal(["Tiny"], replacing.ReplacedOthers);
        Assert.Equal(["Mine.vfpack"], Directory.GetFiles(Gallery).Select(Path.GetFileName));
    }

    [Fact]
    public void Install_refuses_an_archive_made_by_hand_whose_tree_the_loader_would_refuse()
    {
        // The depth is taken from the reader's own limit, so the tree follows if that constant
        // changes; the 100 in the expected message does not.
        var deep = TemplateCheckerTests.WithFirstChild(TemplateCheckerTests.Chain(BlueprintReader.MaxObjectDepth));
        var archive = new Versefold.Tests.Platform.Archives.PackBuilder()
            .Blueprint("Tiny", deep)
            .Entry("animators/lyrics.json", TinyTemplate.Animator)
            .WriteTo(_dir, "Deep.vfpack");

        var refused = Install(archive);

        Assert.False(refused.Installed);
        Assert.Contains(refused.Problems, p => p.Contains("Deep.vfpack:blueprints/Tiny.json:6:") && p.Contains("objects nested deeper than 100"));
        Assert.False(Directory.Exists(Gallery) && Directory.EnumerateFileSystemEntries(Gallery).Any());
    }

    [Theory]
    [InlineData(false, "the manifest has no format version; expected an archive made by `versefold pack DIR`")]
    [InlineData(true, "no manifest.json at the top of the archive, only 'Tiny/manifest.json'; expected the template's files at the top")]
    public void Install_says_what_is_wrong_with_a_template_folder_zipped_by_hand(bool withTheFolder, string message)
    {
        var folder = TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny"));
        var archive = Path.Combine(_dir, "Zipped.vfpack");
        // Without the base folder manifest.json lands at the top of the archive and is read, so
        // its missing format version is reported; with it the entry becomes Tiny/manifest.json and
        // no manifest is found at the top.
        System.IO.Compression.ZipFile.CreateFromDirectory(folder, archive, System.IO.Compression.CompressionLevel.Optimal, includeBaseDirectory: withTheFolder);

        var refused = Install(archive);

        Assert.False(refused.Installed);
        Assert.Contains(message, Assert.Single(refused.Problems));
        Assert.False(Directory.Exists(Gallery) && Directory.EnumerateFileSystemEntries(Gallery).Any());
    }

    [Fact]
    public void The_authoring_guide_lists_the_kinds_as_the_registry_has_them()
    {
        var guide = Path.Combine(Versefold.Platform.Core.ContentPaths.Root, "docs", "TEMPLATES.md");
        var (code, reference, _) = Run("kinds");
        Assert.Equal(0, code);
        Assert.Contains("- **SynchronizeColor**\n", reference);
        // The whole output must stand in the guide character for character, so a new, renamed or
        // reordered kind fails here until the guide is updated.
        Assert.True(File.ReadAllText(guide).Contains(reference, StringComparison.Ordinal),
            "docs/TEMPLATES.md is behind the code: run `./versefold kinds --update docs/TEMPLATES.md`");
    }
}
