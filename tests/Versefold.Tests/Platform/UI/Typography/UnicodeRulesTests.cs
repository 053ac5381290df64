/*
 * Checks bidi levels, display order and line-break offsets against fixed expectations. Levels and
 * breaks run through both Of and Simple with the same data, so a rule changed in one path alone
 * shows up here.
 */
using Versefold.Platform.UI.Typography.Unicode;

namespace Versefold.Tests.Platform.UI.Typography;

/// <summary>
/// The bidi levels and line breaks the layout uses, from ICU, and the stand-in rules for a system
/// without ICU, which must agree with ICU on plain lines.
/// </summary>
public class UnicodeRulesTests
{
    [Theory]
    [InlineData("plain words", "00000000000", false)]
    [InlineData("I said שלום to you", "000000011110000000", false)]
    [InlineData("שלום World עולם", "111112222211111", true)]
    [InlineData("سلام 123", "11111222", true)]
    public void Bidi_levels_follow_the_paragraph_direction_with_or_without_icu(string text, string levels, bool rightToLeft)
    {
        foreach (var (found, rtl) in new[] { BidiLevels.Of(text), BidiLevels.Simple(text) })
        {
            // Each level becomes one digit, one per UTF-16 unit, so this form only suits levels 0
            // to 9.
            Assert.Equal(levels, string.Concat(found.Select(l => (char)('0' + l))));
            Assert.Equal(rightToLeft, rtl);
        }
    }

    /// <summary>
    /// Entries of the result are logical indices in display order. For 1 1 2 2 1, reversing the
    /// level 2 run gives 0 1 3 2 4, and reversing the whole gives 4 2 3 1 0.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 1, 1, 0 }, new[] { 0, 1, 3, 2, 4 })]
    [InlineData(new byte[] { 1, 1, 2, 2, 1 }, new[] { 4, 2, 3, 1, 0 })]
    [InlineData(new byte[] { 1, 2, 1, 2 }, new[] { 3, 2, 1, 0 })]
    public void Level_runs_are_reordered_for_display(byte[] levels, int[] order) =>
        Assert.Equal(order, BidiLevels.VisualOrder(levels));

    /// <summary>
    /// The text's length is listed as the last offset. Offset 4 is absent from the second case
    /// because the full stop may not start a line.
    /// </summary>
    [Theory]
    [InlineData("one two  three", new[] { 4, 9, 14 })]
    [InlineData("我们唱歌。", new[] { 1, 2, 3, 5 })]
    [InlineData("（歌）を", new[] { 3, 4 })]
    public void Lines_may_end_after_spaces_and_between_ideographs_with_or_without_icu(string text, int[] offsets)
    {
        Assert.Equal(offsets, LineBreaks.Of(text));
        Assert.Equal(offsets, LineBreaks.Simple(text));
    }
}
