using Versefold.Platform.Graphics;
using Versefold.Templates;
using Versefold.Tests.Platform.Renderers;

namespace Versefold.Tests.App.Templates;

/// <summary>
/// Each sample template playing the sample project, drawn as the user sees it. The frames are
/// written to template-looks/ in the test output folder for a person to look at; the test itself
/// asks only what a picture must show: something other than a flat field, and a change on a kick.
/// </summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class SampleTemplateLookTests : IClassFixture<SampleProject>
{
    /// <summary>Seconds into the song where a look is taken: a kick's beat, and between kicks.</summary>
    private const float Kick = 7.5f;
    private const float BeatDelay = 0.07f;
    private const float Between = 0.45f;

    private readonly SampleProject _project;

    public SampleTemplateLookTests(SampleProject project) => _project = project;

    public static string OutputFolder => Path.Combine(AppContext.BaseDirectory, "template-looks");

    public static TheoryData<string, string> Blueprints => SampleTemplates.Blueprints();

    [Theory]
    [MemberData(nameof(Blueprints))]
    public void Shows_a_lit_picture_that_jumps_on_a_kick(string archive, string blueprint)
    {
        using var stage = new TemplateStage(archive, blueprint, _project.Song, _project.Lyrics, _project.Photo, graphics: true);
        stage.RunTo(Kick + BeatDelay);
        var onBeat = stage.Shot();
        stage.RunTo(Kick + 2 * BeatDelay);
        Save(blueprint, "after", stage.Shot());
        stage.RunTo(Kick + Between);
        var between = stage.Shot();
        Save(blueprint, "beat", onBeat);
        Save(blueprint, "between", between);
        stage.RunTo(19.3f);
        Save(blueprint, "later", stage.Shot());

        Assert.InRange(Spread(onBeat), 12, 255);
        Assert.InRange(MeanDifference(onBeat, between), 2, 255);
    }

    private static void Save(string blueprint, string moment, byte[] rgba)
    {
        Directory.CreateDirectory(OutputFolder);
        PngEncoder.Save(Path.Combine(OutputFolder, $"{blueprint.Replace(' ', '-')}-{moment}.png"), TemplateStage.Width, TemplateStage.Height, rgba);
    }

    /// <summary>Standard deviation of the grey levels.</summary>
    private static double Spread(byte[] rgba)
    {
        var grey = Grey(rgba).ToArray();
        var mean = grey.Average();
        return Math.Sqrt(grey.Average(g => (g - mean) * (g - mean)));
    }

    private static double MeanDifference(byte[] a, byte[] b) => Grey(a).Zip(Grey(b), (x, y) => Math.Abs(x - y)).Average();

    private static IEnumerable<double> Grey(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
            yield return 0.299 * rgba[i] + 0.587 * rgba[i + 1] + 0.114 * rgba[i + 2];
    }
}
