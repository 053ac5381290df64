using System.Text;

namespace Versefold.Platform.UI.Typography;

/// <summary>
/// A small bidirectional reordering for display: runs of right-to-left letters (Arabic, Hebrew)
/// are reversed, keeping each letter before its marks, and in a right-to-left paragraph the runs
/// themselves go from right to left. Neutrals between runs of one direction join them; others
/// take the paragraph's direction. Digits stay left to right.
/// </summary>
public static class BidiOrder
{
    public static bool IsRightToLeft(int cp) => cp is >= 0x0590 and <= 0x05FF or >= 0x0600 and <= 0x065F
        or >= 0x066A and <= 0x06EF or >= 0x06FA and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    private static bool IsStrongLeft(int cp) => !IsRightToLeft(cp) && Rune.IsValid(cp) && Rune.IsLetterOrDigit(new Rune(cp));

    /// <summary>Whether a paragraph reads right to left: its first strong letter does.</summary>
    public static bool IsRightToLeftParagraph(IEnumerable<int> cps)
    {
        foreach (var cp in cps)
        {
            if (IsRightToLeft(cp))
                return true;
            if (IsStrongLeft(cp))
                return false;
        }
        return false;
    }

    /// <summary>The display order of a line's items (indices into it), left to right.</summary>
    public static int[] VisualOrder(IReadOnlyList<int> cps, bool rightToLeftParagraph)
    {
        var n = cps.Count;
        var rtl = new bool[n];
        var hasRtl = false;
        for (var i = 0; i < n; i++)
        {
            rtl[i] = Resolve(cps, i, rightToLeftParagraph);
            hasRtl |= rtl[i];
        }
        var order = Enumerable.Range(0, n).ToArray();
        if (!hasRtl && !rightToLeftParagraph)
            return order;
        var runs = new List<(int Start, int End, bool Rtl)>();
        for (var i = 0; i < n;)
        {
            var j = i;
            while (j < n && rtl[j] == rtl[i])
                j++;
            runs.Add((i, j, rtl[i]));
            i = j;
        }
        if (rightToLeftParagraph)
            runs.Reverse();
        var k = 0;
        foreach (var (start, end, isRtl) in runs)
        {
            if (isRtl)
                foreach (var i in ReversedClusters(cps, start, end))
                    order[k++] = i;
            else
                for (var i = start; i < end; i++)
                    order[k++] = i;
        }
        return order;
    }

    private static bool Resolve(IReadOnlyList<int> cps, int i, bool paragraphRtl)
    {
        var cp = cps[i];
        if (IsRightToLeft(cp))
            return true;
        if (IsStrongLeft(cp))
            return false;
        var before = Strong(cps, i, -1);
        var after = Strong(cps, i, +1);
        return before != null && before == after ? before.Value : paragraphRtl;
    }

    private static bool? Strong(IReadOnlyList<int> cps, int i, int step)
    {
        for (var k = i + step; k >= 0 && k < cps.Count; k += step)
        {
            if (IsRightToLeft(cps[k]))
                return true;
            if (IsStrongLeft(cps[k]))
                return false;
        }
        return null;
    }

    private static IEnumerable<int> ReversedClusters(IReadOnlyList<int> cps, int start, int end)
    {
        var i = end;
        while (i > start)
        {
            var clusterStart = i - 1;
            while (clusterStart > start && IsMark(cps[clusterStart]))
                clusterStart--;
            for (var k = clusterStart; k < i; k++)
                yield return k;
            i = clusterStart;
        }
    }

    private static bool IsMark(int cp) => System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp) == System.Globalization.UnicodeCategory.NonSpacingMark;
}
