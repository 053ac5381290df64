/*
 * Exercises a meter that turns a row of scene objects on and off according to the fill amount of
 * the Image on its own object. Each test opens an EffectRig, builds a meter through the shared
 * helper, runs frames and then reads the thresholds or the active flags. The segments must be
 * assigned before the first frame, since the thresholds are checked right after it.
 */
using AudioSynchronizer;
using Versefold.Platform.Core;
using Versefold.Platform.UI;

namespace Versefold.Tests.App.AudioSync;

public class ImageFillTests
{
    private static (Image Image, SceneObject[] Segments, ImageFill Meter) Meter(int n)
    {
        var o = EffectRig.NewObject("meter");
        var image = o.AddComponent<Image>();
        var segments = Enumerable.Range(0, n).Select(i => EffectRig.NewObject($"segment{i}")).ToArray();
        var meter = o.AddComponent<ImageFill>();
        meter._Object = segments;
        return (image, segments, meter);
    }

    [Fact]
    public void The_last_threshold_is_exactly_1_for_every_count_up_to_40()
    {
        using var rig = new EffectRig();
        // The meters of earlier passes stay in the same rig, so each pass reads the one it has
        // just built.
        for (var n = 1; n <= 40; n++)
        {
            var (_, _, meter) = Meter(n);
            rig.Frames();
            Assert.Equal(n, meter._value!.Length);
            // Compared without tolerance, unlike the other thresholds: showing needs fill >
            // threshold, so a last value a hair below 1 would light the last segment of a full
            // image.
            Assert.Equal(1f, meter._value[^1]);
            for (var i = 0; i < n; i++)
                Assert.Equal((i + 1) / (double)n, meter._value[i], 1e-6);
        }
    }

    /// <summary>
    /// With 5 segments the thresholds are 0.2, 0.4, 0.6, 0.8 and 1. A fill of 0.6 is above the
    /// first two and equal to the third, so 2 show.
    /// </summary>
    public static TheoryData<string, int, float, int> Fills => new()
    {
        // segments, fill amount, how many segments show (always the lowest ones)
        { "empty", 5, 0f, 0 },
        { "exactly the first threshold does not show it", 5, 0.2f, 0 },
        { "just past it does", 5, 0.2001f, 1 },
        { "exactly (i + 1) / N for i = 2", 5, 3f / 5f, 2 },
        { "a full image never shows the last segment", 5, 1f, 4 },
        { "three thirds", 3, 2f / 3f, 1 },
        { "one segment never shows", 1, 1f, 0 },
        // (1 / 10) × 9 is one rounding step above 9 / 10: a fill there does not yet show segment 8.
        { "the reciprocal first", 10, MathF.BitIncrement(0.9f), 8 },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_segment_shows_while_the_fill_is_strictly_above_its_threshold(string name, int n, float fill, int shown)
    {
        using var rig = new EffectRig();
        var (image, segments, _) = Meter(n);
        image.FillAmount = fill;
        rig.Frames();
        var active = segments.Select(s => s.ActiveSelf).ToArray();
        // Compares the whole pattern of flags and not just their count, so a gap or a wrong order
        // fails too.
        Assert.True(active.SequenceEqual(Enumerable.Range(0, n).Select(i => i < shown)), $"{name}: [{string.Join(", ", active)}]");
    }

    [Fact]
    public void A_meter_follows_an_image_fill_effect_and_without_segments_does_nothing()
    {
        using var rig = new EffectRig();
        var (image, segments, _) = Meter(4);
        // Four segments have thresholds 0.25, 0.5, 0.75 and 1, so a beat to 0.9 shows three. The
        // zero restSmoothTime keeps the fill from sliding back to rest before the check.
        var effect = image.SceneObject.AddComponent<SynchronizeImageFill>();
        (effect.BeatAmount, effect.RestAmount, effect.restSmoothTime) = (0.9f, 0f, 0f);
        image.FillAmount = 0f;
        var empty = EffectRig.NewObject("empty");
        empty.AddComponent<Image>();
        var nothing = empty.AddComponent<ImageFill>();
        rig.Settle();
        rig.Beat();
        rig.Frames(3);
        Assert.Equal([true, true, true, false], segments.Select(s => s.ActiveSelf));
        Assert.Empty(nothing._value!);
    }
}
