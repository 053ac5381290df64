using Versefold.Tests.Platform.Renderers;
using Versefold.Tests.Platform.Rendering;

namespace Versefold.Tests.App.AudioSync.VisualCheck;

/// <summary>
/// Every effect kind in the check scene, around the first beat of a click track: each kind's
/// cell over the kept frames against its stored picture.
/// </summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class EffectsCheckTests : IClassFixture<EffectsCheckTests.Scene>
{
    private readonly Scene _scene;

    public EffectsCheckTests(Scene scene) => _scene = scene;

    /// <summary>Cells row by row, as the scene lays them out.</summary>
    private static readonly string[] Cells =
    [
        "colour", "flare", "light-2d", "image-fill",
        "simulation-speed", "noise", "size-xyz", "spawned-size",
        "position", "rotation", "scale", "vibration",
        "ui-gradient", "tone", "line-points", "colour-lists",
    ];

    public static TheoryData<string> Kinds => new(Cells);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_around_a_beat_matches_its_picture(string kind)
    {
        var index = Array.IndexOf(Cells, kind);
        var strip = _scene.Run.CellStrip(index % EffectsCheckRun.Columns, index / EffectsCheckRun.Columns);
        ReferencePicture.AssertMatches(strip, EffectsCheckRun.CellWidth * EffectsCheckRun.Offsets.Length, EffectsCheckRun.CellHeight, kind, 0.98);
    }

    [Fact]
    public void The_first_beat_comes_with_the_kick()
    {
        var kickFrame = (int)(EffectsCheckRun.KickAt * 60);
        Assert.InRange(_scene.Run.BeatFrame, kickFrame, kickFrame + 4);
    }

    /// <summary>Renders the run once for the whole class.</summary>
    public sealed class Scene : IDisposable
    {
        private EffectsCheckRun? _run;

        public EffectsCheckRun Run => _run ??= new EffectsCheckRun();

        public void Dispose() => _run?.Dispose();
    }
}
