using System.Globalization;
using System.Text;

namespace Versefold.Platform.UI.Typography.Unicode;

/// <summary>
/// The Unicode bidirectional algorithm's embedding levels for a paragraph (ICU's implementation),
/// and the visual order of level runs on a line. Without ICU a plain rule stands in: strong
/// right-to-left letters at level 1, numbers and left-to-right letters in a right-to-left
/// paragraph at level 2, everything else at the paragraph's level.
/// </summary>
public static class BidiLevels
{
    /// <summary>The level of every UTF-16 unit; odd levels run right to left.</summary>
    public static (byte[] Levels, bool RightToLeft) Of(string paragraph)
    {
        if (Icu.BidiLevels(paragraph) is var (levels, level))
            return (levels, (level & 1) == 1);
        return Simple(paragraph);
    }

    /// <summary>The display order of items with the given levels (rule L2: from the highest level down to
    /// the lowest odd one, every sequence at that level or above is reversed).</summary>
    public static int[] VisualOrder(IReadOnlyList<byte> levels)
    {
        var order = Enumerable.Range(0, levels.Count).ToArray();
        if (levels.Count == 0)
            return order;
        int highest = levels.Max(), lowestOdd = levels.Where(l => (l & 1) == 1).DefaultIfEmpty((byte)(highest + 1)).Min();
        for (var level = highest; level >= lowestOdd; level--)
        {
            for (var i = 0; i < order.Length; i++)
            {
                if (levels[order[i]] < level)
                    continue;
                var end = i;
                while (end + 1 < order.Length && levels[order[end + 1]] >= level)
                    end++;
                Array.Reverse(order, i, end - i + 1);
                i = end;
            }
        }
        return order;
    }

    /// <summary>The stand-in rule used when ICU is missing.</summary>
    internal static (byte[] Levels, bool RightToLeft) Simple(string text)
    {
        var rtl = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsRightToLeft(rune.Value))
            {
                rtl = true;
                break;
            }
            if (Rune.IsLetter(rune))
                break;
        }
        var levels = new byte[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i) : text[i];
            byte level = IsRightToLeft(cp) ? (byte)1
                : rtl && (char.IsDigit(text, i) || char.IsLetter(text, i)) ? (byte)2
                : rtl ? (byte)1 : (byte)0;
            levels[i] = level;
            if (char.IsSurrogatePair(text, i))
                levels[++i] = level;
        }
        return (levels, rtl);
    }

    private static bool IsRightToLeft(int cp) => cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;
}
