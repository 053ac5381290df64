/*
 * Turns script text into the ScriptLine list that ScriptDriver plays. Parse walks the lines and
 * ParseLine picks the command by its first word, checks the argument count, then converts the
 * arguments. Helpers report trouble as a FormatException, and Parse adds the source and line
 * number and rethrows it as a UsageException. The first bad line stops the parse, so no part of a
 * faulty script runs.
 */
using System.Globalization;

namespace Versefold.Cli;

/// <summary>
/// Reads a host-message script: send, wait, frames, key, click, drag, drop, close, screenshot, dump, quit; blank
/// lines and lines starting with # are skipped. A bad line is an error naming its number.
/// </summary>
public static class ScriptParser
{
    public const float DefaultDragSeconds = 0.3f;

    public static List<ScriptLine> Parse(string text, string source)
    {
        var lines = new List<ScriptLine>();
        var number = 0;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            // Counted before blank and # lines are skipped, so the number matches what an editor
            // shows.
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            try
            {
                lines.Add(ParseLine(line, number));
            }
            catch (FormatException e)
            {
                throw new UsageException($"{source}:{number}: {e.Message}");
            }
        }
        return lines;
    }

    private static ScriptLine ParseLine(string line, int n)
    {
        // Only spaces separate words, and runs of them count as one. Command names are matched
        // with their case.
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var args = words.Length - 1;
        switch (words[0])
        {
            case "send":
                if (args < 2)
                    throw new FormatException("send needs RECEIVER METHOD [TEXT…]");
                // The text is cut from the line itself, not joined from the words, so "send A B x
                // y" passes on "x  y" with both spaces. Without text it is an empty string.
                return new ScriptLine.Send(n, words[1], words[2], RestAfter(line, 3));
            case "wait":
                Expect(args, 1, "wait SECONDS");
                return new ScriptLine.Wait(n, Number(words[1]));
            case "frames":
                Expect(args, 1, "frames N");
                // NumberStyles.None takes digits alone, so "-1", "+5" and "1.5" are refused, while
                // 0 is allowed and lets no frame pass.
                return int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
                    ? new ScriptLine.Frames(n, count)
                    : throw new FormatException($"'{words[1]}' is not a frame count");
            case "key":
                Expect(args, 1, "key NAME");
                // Looked up here so that an unknown key stops the script at parsing, not halfway
                // through its run.
                return Platform.Runners.WindowInput.KeyNamed(words[1]) != null
                    ? new ScriptLine.Key(n, words[1])
                    : throw new FormatException($"no key is called '{words[1]}'");
            case "click":
                Expect(args, 2, "click X Y");
                return new ScriptLine.Click(n, Number(words[1]), Number(words[2]));
            case "close":
                Expect(args, 0, "close");
                return new ScriptLine.Close(n);
            case "drop":
                ExpectAtLeast(args, 1, "drop FILE [FILE…]");
                // The unsplit rest goes to TypedPaths, which decides where one path ends and the
                // next begins.
                return new ScriptLine.Drop(n, Host.TypedPaths.Split(RestAfter(line, 1)));
            case "drag":
                if (args is not (4 or 5))
                    throw new FormatException("drag X1 Y1 X2 Y2 [SECONDS]");
                return new ScriptLine.Drag(n, Number(words[1]), Number(words[2]), Number(words[3]), Number(words[4]),
                    args == 5 ? Number(words[5]) : DefaultDragSeconds);
            case "screenshot":
                ExpectAtLeast(args, 1, "screenshot FILE.png");
                return new ScriptLine.Screenshot(n, RestAfter(line, 1));
            case "dump":
                ExpectAtLeast(args, 1, "dump FILE.json");
                return new ScriptLine.Dump(n, RestAfter(line, 1));
            case "quit":
                Expect(args, 0, "quit");
                return new ScriptLine.Quit(n);
            default:
                throw new FormatException($"unknown command '{words[0]}'");
        }
    }

    /// <summary>The rest of the line after the first <paramref name="words"/> words, spaces kept.</summary>
    private static string RestAfter(string line, int words)
    {
        // Each pass skips spaces, then one word, leaving i on the space behind it. For "dump my
        // file.json" and one word, i stops at 4 and the rest starts at 5: "my file.json".
        var i = 0;
        for (var w = 0; w < words; w++)
        {
            while (i < line.Length && line[i] == ' ')
                i++;
            while (i < line.Length && line[i] != ' ')
                i++;
        }
        return i < line.Length ? line[(i + 1)..] : "";
    }

    private static void Expect(int args, int wanted, string usage)
    {
        if (args != wanted)
            throw new FormatException($"usage: {usage}");
    }

    private static void ExpectAtLeast(int args, int wanted, string usage)
    {
        if (args < wanted)
            throw new FormatException($"usage: {usage}");
    }

    /// <summary>
    /// Used for seconds and coordinates alike, so neither can be negative. NaN fails the comparison
    /// with 0, and infinity fails IsFinite.
    /// </summary>
    private static float Number(string word) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && float.IsFinite(v)
            ? v
            : throw new FormatException($"'{word}' is not a non-negative number");
}
