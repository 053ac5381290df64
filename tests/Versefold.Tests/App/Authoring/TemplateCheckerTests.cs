/*
 * Checks that TemplateChecker reports the right file, line, column and message for faults in a
 * template folder, and that TemplatePacker refuses such folders. Most tests write TinyTemplate
 * into a temporary folder with one piece of text replaced, run Check, and compare the problems it
 * returns. Lines and columns count from 1 in the text as written to disk, so the expected
 * positions depend on the exact layout of TinyTemplate.Blueprint, and moving a member there means
 * updating the numbers here.
 */
using Versefold.Authoring;
using Versefold.Platform.Archives;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;
using Versefold.Templates;

namespace Versefold.Tests.App.Authoring;

public sealed class TemplateCheckerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and the fixed name Tiny cannot clash between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-check-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static IReadOnlyList<TemplateProblem> Check(string folder) => TemplateChecker.Check(folder, SystemKinds.Create());

    [Fact]
    public void The_built_in_templates_the_guides_example_and_the_tiny_one_have_no_problems()
    {
        var folders = Directory.GetDirectories(BuiltInTemplates.SourceFolder).Append(Path.Combine(ContentPaths.Root, "docs", "templates", "Pulse")).ToArray();
        Assert.NotEmpty(folders);
        // Joining the problems into one text makes a failure print what they say, not just how
        // many there are.
        foreach (var folder in folders)
            Assert.Equal("", string.Join("\n", Check(folder)));
        Assert.Empty(Check(TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny"))));
    }

    public static TheoryData<string, string, string, int, int, string> BrokenBlueprints => new()
    {
        // what is broken, replaced text, its replacement, line, column, what the message must say
        { "a typo in a kind", "\"kind\": \"SynchronizeColor\"", "\"kind\": \"SynchroniseColor\"", 12, 19,
          "unknown component kind 'SynchroniseColor' (did you mean 'SynchronizeColor'?); the kinds are: " },
        { "a reference to a missing id", "{ \"ref\": \"line\" }", "{ \"ref\": \"lines\" }", 16, 55,
          "LyricalSync._LyricalTextData[0]._Text[0]: no object or component has the id 'lines' (did you mean 'line'?)" },
        { "a field the kind does not have", "\"restSmoothTime\": 15", "\"restSmothTime\": 15", 12, 103,
          "SynchronizeColor has no field 'restSmothTime' (did you mean 'restSmoothTime'?); its fields are: " },
        { "a colour that is not one", "\"Color\": \"#2040ff\"", "\"Color\": \"blue\"", 11, 37,
          "Image.Color: expected a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1, found the text \"blue\"" },
        { "an enum value it does not know", "\"MiddleCenter\"", "\"Middle\"", 18, 72,
          "Text.Alignment: expected one of \"UpperLeft\"" },
        { "a missing asset", "animators/lyrics.json", "animators/lyric.json", 14, 79,
          "Animator.Controller: no file 'animators/lyric.json' in the template" },
        { "an asset outside the folder", "animators/lyrics.json", "../lyrics.json", 14, 79,
          "the asset path '../lyrics.json' cannot be used: a '..' segment" },
        { "a reference of the wrong kind", "\"_LyricalAnimator\": { \"ref\": \"lyricAnimator\" }", "\"_LyricalAnimator\": { \"ref\": \"line\" }", 15, 104,
          "LyricalSync._LyricalAnimator: 'line' is a Text; expected {\"ref\": ID} of an Animator" },
        { "a number where a list goes", "\"beatColors\": [\"#ffffff\"]", "\"beatColors\": 3", 12, 66,
          "SynchronizeColor.beatColors: expected a list, each a colour" },
        { "a JSON syntax error", "\"speed\": 18 }", "\"speed\" 18 }", 6, 79, "not valid JSON: " },
        { "a root without TemplateData", "\"kind\": \"TemplateData\", \"IsBlackBackgroundTheme\": true,", "\"kind\": \"Image\",", 1, 27,
          "the root object has no TemplateData; expected a component {\"kind\": \"TemplateData\"" },
        { "an id used twice", "\"id\": \"line\"", "\"id\": \"lyrics\"", 18, 35, "the id 'lyrics' is used twice in this blueprint" },
    };

    [Theory]
    [MemberData(nameof(BrokenBlueprints))]
    public void Each_broken_blueprint_is_named_with_its_line_column_and_what_was_expected(
        string broken, string text, string replacement, int line, int column, string message)
    {
        // Replace returns the text unchanged when it finds nothing, so without this check an edit
        // to TinyTemplate would leave the case testing a good blueprint.
        Assert.Contains(text, TinyTemplate.Blueprint);
        var folder = TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny"), TinyTemplate.Blueprint.Replace(text, replacement));

        var problems = Check(folder);

        // With several problems, exactly one must carry the message. With a single problem it is
        // accepted whatever it says, so that a wrong text fails further down, where the failure
        // shows the problem itself.
        var problem = Assert.Single(problems, p => p.ToString().Contains(message, StringComparison.Ordinal) || problems.Count == 1);
        Assert.True(problem.File == Path.Combine(folder, "blueprints", "Tiny.json"), broken);
        Assert.True((line, column) == (problem.Line, problem.Column), $"{broken}: {problem}");
        Assert.True(problem.Message.Contains(message, StringComparison.Ordinal), $"{broken}: {problem}");
    }

    /// <summary>
    /// The second row shows that a trailing comma is accepted: the fault is the x after the closing
    /// brace, at column 20. A file holding only a byte order mark and white space counts as empty
    /// and is placed at 1, 1, the same as a file with no bytes.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": 7 }""", 1, 11, "expected the template's name as text, found the number 7")]
    [InlineData("""{ "name": "Tiny", }x""", 1, 20, "not valid JSON")]
    [InlineData("""{ "blueprints": [ { "name": "Tiny", "entry": "blueprints/Gone.json" } ] }""", 1, 46, "the blueprint entry 'blueprints/Gone.json' names no file")]
    [InlineData("", 1, 1, "the file is empty; expected a JSON object")]
    [InlineData("\uFEFF \r\n", 1, 1, "the file is empty; expected a JSON object")]
    public void A_broken_manifest_is_named_with_its_line_and_column(string manifest, int line, int column, string message)
    {
        var folder = TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny"), manifest: manifest);

        var problem = Assert.Single(Check(folder));

        Assert.Equal((Path.Combine(folder, "manifest.json"), line, column), (problem.File, problem.Line, problem.Column));
        Assert.Contains(message, problem.Message);
    }

    /// <summary>The Tiny blueprint with <paramref name="inserted"/> as the root's first child, on the Sampler's line (6).</summary>
    internal static string WithFirstChild(string inserted) =>
        TinyTemplate.Blueprint.Replace("{ \"name\": \"Sampler\"", inserted + ", { \"name\": \"Sampler\"");

    /// <summary>
    /// Builds from the inside out, so that level 1 ends up outermost and the object named past lies
    /// one deeper than the last level. Chain(2) is level 1 holding level 2 holding past, which
    /// makes levels + 1 objects below the root.
    /// </summary>
    internal static string Chain(int levels)
    {
        var chain = "{ \"name\": \"past\" }";
        for (var i = levels; i >= 1; i--)
            chain = $"{{ \"name\": \"level {i}\", \"children\": [{chain}] }}";
        return chain;
    }

    /// <summary>
    /// Gives count + 1 objects, because the parent named wide counts as well as its children k0 to
    /// k(count - 1).
    /// </summary>
    private static string Siblings(int count) =>
        $"{{ \"name\": \"wide\", \"children\": [{string.Join(", ", Enumerable.Range(0, count).Select(i => $"{{ \"name\": \"k{i}\" }}"))}] }}";

    /// <summary>
    /// Chain(100) puts past at level 101 under the root, the first one too deep; in the 150-level
    /// chain that is the object named level 101. Objects are counted in file order: the root is 1,
    /// wide is 2 and k0 is 3, so k99998 is number 100001, the first above 100000.
    /// </summary>
    public static TheoryData<string, string, string, string> PastTheLoadersLimits => new()
    {
        // what, the root's new first child, the object the problem points at, what it says
        { "101 levels under the root", Chain(BlueprintReader.MaxObjectDepth), "{ \"name\": \"past\" }", "objects nested deeper than 100" },
        { "150 levels under the root", Chain(150), "{ \"name\": \"level 101\"", "objects nested deeper than 100" },
        { "100001 objects", Siblings(BlueprintReader.MaxNodes), "{ \"name\": \"k99998\" }", "more than 100000 objects" },
    };

    [Theory]
    [MemberData(nameof(PastTheLoadersLimits))]
    public void A_tree_past_the_loaders_limits_is_named_once_at_the_first_object_past_them(string what, string inserted, string at, string message)
    {
        var blueprint = WithFirstChild(inserted);
        var folder = TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny"), blueprint);

        // Many objects lie past the limit in the 150-level chain, yet only one problem may come
        // back.
        var problem = Assert.Single(Check(folder));

        var line6 = blueprint.ReplaceLineEndings("\n").Split('\n')[5];
        Assert.True((6, line6.IndexOf(at, StringComparison.Ordinal) + 1) == (problem.Line, problem.Column), $"{what}: {problem}");
        Assert.Contains(message, problem.Message);
        // The packer returns the problems that stopped it, so a result with entries means the
        // folder was refused.
        Assert.NotEmpty(TemplatePacker.Pack(folder, Path.Combine(_dir, "Tiny.vfpack"), SystemKinds.Create()));
    }

    [Fact]
    public void A_tree_just_within_the_loaders_limits_packs_and_loads()
    {
        // One level fewer than the failing case: 99 levels and past make exactly 100 under the
        // root, which is still allowed.
        var folder = TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny"), WithFirstChild(Chain(BlueprintReader.MaxObjectDepth - 1)));
        var archive = Path.Combine(_dir, "Tiny.vfpack");

        Assert.Empty(Check(folder));
        Assert.Empty(TemplatePacker.Pack(folder, archive, SystemKinds.Create()));
    }

    [Theory]
    [InlineData("{ \"name\": \"Tiny\", \"root\"", "Variant.json", 1, 11, "the blueprint name 'Tiny' is already the name of ")]
    [InlineData("{ \"name\": \"Tiny?\", \"root\"", "Odd.json", 1, 11, "the blueprint name 'Tiny?' holds a '?'")]
    [InlineData("{ \"root\"", "Tiny?.json", 1, 1, "the blueprint name 'Tiny?' holds a '?'")]
    public void A_blueprint_name_the_packer_refuses_is_named_at_the_blueprints_name(string start, string file, int line, int column, string message)
    {
        // This also writes a good Tiny.json, which stays beside the second blueprint and is what
        // makes the name in Variant.json a duplicate.
        var folder = TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny"));
        var path = Path.Combine(folder, "blueprints", file);
        File.WriteAllText(path, TinyTemplate.Blueprint.Replace("{ \"name\": \"Tiny\", \"root\"", start));

        var problem = Assert.Single(Check(folder));

        Assert.Equal((path, line, column), (problem.File, problem.Line, problem.Column));
        Assert.StartsWith(message, problem.Message);
        // For a duplicate, the message must also give the path of the blueprint that already has
        // the name.
        if (file == "Variant.json")
            Assert.Contains(Path.Combine(folder, "blueprints", "Tiny.json"), problem.Message);
    }

    public static TheoryData<string, byte[], string?> FontFiles => new()
    {
        // what the author put at fonts/line.ttf, its bytes, what the problem says (null: none)
        { "a real font", File.ReadAllBytes(Versefold.Platform.Graphics.Fonts.SystemFonts.Default!.Regular.Path!), null },
        { "a photo renamed", Versefold.Tests.Platform.Archives.PackBuilder.JpegHeader(640, 480), "cannot be read as a Font: font fonts/line.ttf: not a font this reader understands" },
        { "an empty file", [], "cannot be read as a Font: font fonts/line.ttf: too short" },
    };

    /// <summary>
    /// All rows use the same .ttf path, so only the content of the file can decide whether it is
    /// accepted.
    /// </summary>
    [Theory]
    [MemberData(nameof(FontFiles))]
    public void A_font_asset_is_read_as_a_font_before_it_is_packed(string what, byte[] bytes, string? message)
    {
        var folder = TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny"), TinyTemplate.Blueprint.Replace(
            "{ \"kind\": \"Text\", \"id\": \"line\",", "{ \"kind\": \"Text\", \"id\": \"line\", \"Font\": { \"asset\": \"fonts/line.ttf\" },"));
        // WriteTo makes only the blueprints and animators folders, so writing the font would fail
        // without this.
        Directory.CreateDirectory(Path.Combine(folder, "fonts"));
        File.WriteAllBytes(Path.Combine(folder, "fonts", "line.ttf"), bytes);

        var problems = Check(folder);

        if (message == null)
            Assert.True(problems.Count == 0, $"{what}: {string.Join("\n", problems)}");
        else
            Assert.Contains(message, Assert.Single(problems).Message);
    }

    [Fact]
    public void Every_problem_of_a_folder_is_listed_not_only_the_first()
    {
        var blueprint = TinyTemplate.Blueprint.Replace("\"SynchronizeColor\"", "\"Nope\"").Replace("{ \"ref\": \"line\" }", "{ \"ref\": \"gone\" }");
        var folder = TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny"), blueprint);

        var problems = Check(folder);

        // Sorting the lines leaves the order in which problems are reported out of the test.
        Assert.Equal([12, 16], problems.Select(p => p.Line).Order());
    }

    [Fact]
    public void A_folder_with_no_blueprint_or_no_folder_at_all_says_what_a_template_holds()
    {
        Assert.Contains("expected a template folder", Assert.Single(Check(Path.Combine(_dir, "absent"))).Message);
        // The folder exists but is empty, which must give a different message from the absent
        // folder above.
        var empty = Directory.CreateDirectory(Path.Combine(_dir, "empty")).FullName;
        Assert.Contains("expected at least one blueprints/NAME.json", Assert.Single(Check(empty)).Message);
    }

    [Fact]
    public void A_good_folder_packs_into_an_archive_that_opens_and_a_bad_one_writes_nothing()
    {
        var kinds = SystemKinds.Create();
        var folder = TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny"));
        // The out folder does not exist yet, so Pack has to create it.
        var archive = Path.Combine(_dir, "out", "Tiny.vfpack");

        Assert.Empty(TemplatePacker.Pack(folder, archive, kinds));
        // The block closes the archive before it is deleted below; Windows can refuse to delete a
        // file that is still open.
        using (var pack = AssetArchive.Open(archive))
            Assert.Equal(["Tiny"], pack.BlueprintNames);

        // The good archive has to go first, or its presence would be mistaken for output of the
        // failed pack.
        File.Delete(archive);
        File.WriteAllText(Path.Combine(folder, "blueprints", "Tiny.json"), "{ \"root\": 3 }");
        Assert.NotEmpty(TemplatePacker.Pack(folder, archive, kinds));
        Assert.False(File.Exists(archive));
    }
}
