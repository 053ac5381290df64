using System.Globalization;
using System.Text;

namespace Versefold.Platform.UI.Typography.Unicode;

/// <summary>
/// Where a line may end: the Unicode line-breaking rules with ICU's dictionaries for scripts
/// written without spaces (Thai, Lao, Khmer, Burmese) and between CJK characters. Without ICU:
/// after spaces and between ideographs, with the usual characters that never start or end a line.
/// </summary>
public static class LineBreaks
{
    /// <summary>The UTF-16 offsets a line may end at, ascending, the text's end included.</summary>
    public static List<int> Of(string text) => Icu.LineBreakOffsets(text) ?? Simple(text);

    /// <summary>The stand-in rules used when ICU is missing.</summary>
    internal static List<int> Simple(string text)
    {
        var offsets = new List<int>();
        var at = 0;
        while (at < text.Length)
        {
            var next = at + StringInfo.GetNextTextElementLength(text, at);
            if (next < text.Length && CanBreakBetween(Rune.GetRuneAt(text, at).Value, Rune.GetRuneAt(text, next).Value))
                offsets.Add(next);
            at = next;
        }
        offsets.Add(text.Length);
        return offsets;
    }

    private static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(before))
            return !IsSpace(after);
        if (IsSpace(after) || NoBreakBefore(after) || NoBreakAfter(before))
            return false;
        return IsIdeographic(after) || IsIdeographic(before);
    }

    private static bool IsSpace(int cp) => cp is ' ' or '\u3000' or '\t';
    private static bool IsIdeographic(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;
    private static bool NoBreakBefore(int cp) => cp <= 0xFFFF && "、。，．！？：；）」』】〉》〕ー々ゝゞ…,.!?:;)".Contains((char)cp);
    private static bool NoBreakAfter(int cp) => cp <= 0xFFFF && "（「『【〈《〔(".Contains((char)cp);
}
