/*
 * Turns tagged text into a list of runs, each holding plain text and the complete style it is
 * drawn in. Parse scans once from left to right, gathering characters and offering every '<' to
 * TryTag. An accepted tag ends the run gathered so far and switches the style; a rejected one
 * leaves its '<' in the text. Open tags sit on a stack private to each call, with the style that
 * was in force before them, so closing a tag restores a saved style rather than undoing one
 * change.
 */
using System.Globalization;
using System.Text;
using Versefold.Platform.Core;

namespace Versefold.Platform.UI.Typography;

/// <summary>
/// Splits rich text into styled runs. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or a
/// colour name, &lt;size=N&gt; (canvas units) or &lt;size=N%&gt;, each closed by its end tag. A tag
/// that is unknown, malformed or closes nothing open is kept as text.
/// </summary>
public static class RichTextParser
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = new(1, 0, 0), ["green"] = new(0, 0.5f, 0),
        ["lime"] = new(0, 1, 0), ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 0.92f, 0.016f), ["cyan"] = new(0, 1, 1),
        ["aqua"] = new(0, 1, 1), ["magenta"] = new(1, 0, 1), ["fuchsia"] = new(1, 0, 1), ["orange"] = new(1, 0.65f, 0),
        ["purple"] = new(0.5f, 0, 0.5f), ["grey"] = new(0.5f, 0.5f, 0.5f), ["gray"] = new(0.5f, 0.5f, 0.5f),
        ["silver"] = new(0.75f, 0.75f, 0.75f), ["brown"] = new(0.65f, 0.16f, 0.16f), ["navy"] = new(0, 0, 0.5f),
        ["teal"] = new(0, 0.5f, 0.5f), ["olive"] = new(0.5f, 0.5f, 0), ["maroon"] = new(0.5f, 0, 0),
    };

    public static List<TextRun> Parse(string text, TextStyle style)
    {
        var runs = new List<TextRun>();
        var stack = new List<(string Tag, TextStyle Previous)>();
        var current = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, style, stack, out var end, out var next))
            {
                // Must run before the style changes, since the gathered text belongs to the old
                // style.
                Flush(runs, current, style);
                style = next;
                i = end;
                continue;
            }
            // After a rejected tag only the '<' is consumed, so in "a < b <b>x" the first '<'
            // stays text and the later <b> is still recognised.
            current.Append(text[i++]);
        }
        Flush(runs, current, style);
        return runs;
    }

    private static bool TryTag(string text, int start, TextStyle style, List<(string Tag, TextStyle Previous)> stack, out int end, out TextStyle next)
    {
        // Close overwrites this only when it finds a match, so a rejected tag leaves the style as
        // it was.
        next = style;
        end = text.IndexOf('>', start + 1);
        if (end < 0)
            return false;
        var body = text.AsSpan(start + 1, end - start - 1).Trim();
        end++;
        if (body.Length > 0 && body[0] == '/')
            return Close(body[1..].Trim().ToString().ToLowerInvariant(), stack, ref next);
        var eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).Trim().ToString().ToLowerInvariant();
        var value = eq < 0 ? "" : body[(eq + 1)..].Trim().Trim('"').Trim('\'').ToString();
        TextStyle? styled = name switch
        {
            "b" when eq < 0 => style with { Bold = true },
            "i" when eq < 0 => style with { Italic = true },
            "color" => ParseColor(value) is { } c ? style with { Color = c } : null,
            "size" => ParseSize(value, style.Size) is { } s ? style with { Size = s } : null,
            _ => null,
        };
        if (styled is not { } result)
            return false;
        stack.Add((name, style));
        next = result;
        return true;
    }

    private static bool Close(string name, List<(string Tag, TextStyle Previous)> stack, ref TextStyle style)
    {
        // Searches from the innermost tag outwards and drops the match with everything opened
        // inside it: in "<b><i>x</b>y</i>" the y is plain and the late </i> stays as text.
        for (var k = stack.Count - 1; k >= 0; k--)
        {
            if (stack[k].Tag != name)
                continue;
            style = stack[k].Previous;
            stack.RemoveRange(k, stack.Count - k);
            return true;
        }
        return false;
    }

    private static Color? ParseColor(string value)
    {
        if (Named.TryGetValue(value, out var named))
            return named;
        // The accepted lengths count the '#', giving six or eight hex digits.
        if (value.StartsWith('#') && value.Length is 7 or 9 && value.Skip(1).All(char.IsAsciiHexDigit))
            return Color.FromHex(value);
        return null;
    }

    private static float? ParseSize(string value, float current)
    {
        var percent = value.EndsWith('%');
        var number = percent ? value[..^1] : value;
        // The negated comparison also rejects NaN, and the upper limit applies to the number as
        // written, before any percentage is taken.
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || size > 10_000)
            return null;
        // Percentages are of the enclosing size, so they compound: at size 32, a 50% tag gives 16
        // and another inside it gives 8.
        return percent ? current * size / 100f : size;
    }

    private static void Flush(List<TextRun> runs, StringBuilder text, TextStyle style)
    {
        // Adjacent tags thus add no empty runs, and text made only of tags yields an empty list.
        if (text.Length == 0)
            return;
        runs.Add(new TextRun(text.ToString(), style));
        text.Clear();
    }
}
