/*
 * Checks how the built-in templates look and are listed: which draw on black, that choosing such a
 * one is told once, that Calibration shows only on request, and that none flashes the whole
 * screen. Only the toast test drives the app; the others read archives or scan a gallery of their
 * own. The flash test walks the node tree of each blueprint with Nodes and combines FillsTheScreen
 * with FlashesBright, which measures colours with Luma.
 */
using System.Numerics;
using System.Text.Json;
using Versefold.Host;
using Versefold.Platform.Archives;
using Versefold.Platform.Scenes;
using Versefold.Templates;
using Versefold.Tests.App.Preview;

namespace Versefold.Tests.App.Host;

/// <summary>Templates that draw on black are marked and told once; the measuring template is a tool, kept out of the gallery.</summary>
public class TemplateLookTests : IDisposable
{
    private readonly PreviewApp _p = new();

    public void Dispose() => _p.Dispose();

    private HostPanel Panel => _p.App.Session.Host.Panel;

    /// <summary>
    /// Single throws when no archive or more than one has the name, so a renamed template fails
    /// here and not in a later check.
    /// </summary>
    private static string BuiltIn(string name) => BuiltInTemplates.EnsureBuilt().Single(a => Path.GetFileNameWithoutExtension(a) == name);

    [Theory]
    [InlineData("SunsetGlow", false)]
    [InlineData("Equaliser", false)]
    [InlineData("NeonClub", true)]
    [InlineData("Starfield", true)]
    [InlineData("Calibration", true)]
    public void A_template_on_black_is_known_from_its_blueprint(string name, bool onBlack)
    {
        using var archive = AssetArchive.Open(BuiltIn(name));
        Assert.Equal(onBlack, TemplateLook.DrawsOnBlack(archive.FilePath, archive.BlueprintNames.First()));
    }

    [Fact]
    public void Choosing_a_template_on_black_says_so_once_and_the_gallery_marks_it()
    {
        var neon = Panel.Templates.First(e => e.Name == "NeonClub");
        var sunset = Panel.Templates.First(e => e.Name == "SunsetGlow");
        // Each is chosen twice: the single toast expected below shows that neon is not told again
        // and that sunset is not told at all.
        foreach (var entry in new[] { sunset, neon, sunset, neon })
        {
            Panel.ChooseTemplate(entry);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Null means the answer is not known yet. The loop steps no frames, so the answer has
            // to come from another thread; the Frames call after it lets the toast appear.
            while (Panel.Gallery.DrawsOnBlack(entry) == null && clock.Elapsed < TimeSpan.FromSeconds(10))
                Thread.Sleep(10);
            _p.Frames();
        }

        Assert.Equal([TemplateLook.Notice(neon.Blueprint)], _p.App.Session.Host.Toasts.Shown);
        Assert.Equal((true, false), (Panel.Gallery.DrawsOnBlack(neon), Panel.Gallery.DrawsOnBlack(sunset)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Calibration_is_listed_only_when_asked_for(bool tools)
    {
        var gallery = new TemplateGallery { IncludeTools = tools };
        // The folder does not exist, so the entries come from the built-in templates, and Scan has
        // to cope with that.
        gallery.Scan(Path.Combine(Path.GetTempPath(), "vf-no-such-folder"));
        Assert.Equal(tools, gallery.Entries.Any(e => e.Name == "Calibration"));
        Assert.Contains(gallery.Entries, e => e.Name == "SunsetGlow");
    }

    [Fact]
    public void No_built_in_template_flashes_the_whole_screen_on_the_beat()
    {
        foreach (var archivePath in BuiltInTemplates.EnsureBuilt())
        {
            using var archive = AssetArchive.Open(archivePath);
            // Both conditions must meet on the same node: a small node may flash bright, and a
            // full-screen node may change between dark colours.
            foreach (var name in archive.BlueprintNames)
                foreach (var node in Nodes(archive.LoadBlueprint(name, SystemKinds.Create()).Roots))
                    Assert.False(node.Components.Any(c => c.Kind == "SynchronizeColor" && FlashesBright(c)) && FillsTheScreen(node),
                        $"{name}: '{node.Name}' turns the whole screen bright on every beat");
        }
    }

    /// <summary>
    /// Flattens the tree depth first, each node ahead of its children, so nested nodes are checked
    /// as well.
    /// </summary>
    private static IEnumerable<BlueprintNode> Nodes(IEnumerable<BlueprintNode> nodes) =>
        nodes.SelectMany(n => Nodes(n.Children).Prepend(n));

    /// <summary>
    /// Two ways to fill the screen: anchors from 0 to 1 with a size delta that takes nothing away,
    /// or a size delta of at least 720 by 1280 whatever the anchors. Stretched anchors with a delta
    /// of (-40, 0) do not count.
    /// </summary>
    private static bool FillsTheScreen(BlueprintNode node) =>
        node.AnchorMin == Vector2.Zero && node.AnchorMax == Vector2.One && node.SizeDelta is { X: >= 0, Y: >= 0 }
        || node.SizeDelta is { X: >= 720, Y: >= 1280 };

    /// <summary>A beat colour of high luminance (above 0.6 on 0..1).</summary>
    private static bool FlashesBright(ComponentNode c) =>
        c.Fields.TryGetValue("beatColors", out var colours) && colours.ValueKind == JsonValueKind.Array
        && colours.EnumerateArray().Any(v => v.GetString() is ['#', ..] hex && Luma(hex) > 0.6);

    /// <summary>
    /// The weights add up to 1, so the result runs from 0 to 1: "#FFFFFF" gives 1, "#00FF00" gives
    /// 0.7152 and counts as bright, "#FF0000" gives 0.2126 and does not. Only the six digits after
    /// '#' are read, so an alpha pair behind them has no effect.
    /// </summary>
    private static double Luma(string hex)
    {
        var rgb = Convert.FromHexString(hex[1..7]);
        return (0.2126 * rgb[0] + 0.7152 * rgb[1] + 0.0722 * rgb[2]) / 255;
    }
}
