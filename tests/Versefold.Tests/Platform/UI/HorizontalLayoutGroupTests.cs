/*
 * Checks that HorizontalLayoutGroup places its active children side by side, centred when the row
 * has room and starting at the left padding when it does not. The test builds a row under a live
 * engine, steps it once so that the layout runs, and reads back local positions measured from the
 * row's centre.
 */
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.UI;

namespace Versefold.Tests.Platform.UI;

public class HorizontalLayoutGroupTests
{
    [Theory]
    // Three 100-wide items, 20 apart, centred in 600: the row spans -170 … 170.
    [InlineData(600f, 3, new[] { -120f, 0f, 120f })]
    // Too wide for 300 with padding 10: the row starts at the left edge plus the padding.
    [InlineData(300f, 3, new[] { -90f, 30f, 150f })]
    [InlineData(600f, 1, new[] { 0f })]
    public void Active_children_sit_in_one_row_in_sibling_order(float rowWidth, int count, float[] centres)
    {
        using var f = new EngineFixture();
        var row = new SceneObject("Row", rect: true);
        row.RectTransform!.SizeDelta = new Vector2(rowWidth, 200);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        (layout.Spacing, layout.Padding) = (20f, 10f);
        // Added before the items, so as first sibling it would shift them if the layout gave it a
        // slot or even its spacing.
        var hidden = new SceneObject("Hidden", rect: true, parent: row);
        hidden.SetActive(false);
        var items = Enumerable.Range(0, count).Select(i => new SceneObject("Item" + i, rect: true, parent: row)).ToList();
        foreach (var item in items)
            item.RectTransform!.SizeDelta = new Vector2(100, 150);

        // The layout is read only after a step has run.
        f.Engine.Step(1f / 60f);
        Assert.Equal(centres, items.Select(i => i.Transform.LocalPosition.X));
        Assert.All(items, i => Assert.Equal(0f, i.Transform.LocalPosition.Y));
    }
}
