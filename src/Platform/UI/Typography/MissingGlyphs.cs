using Versefold.Platform.Core;

namespace Versefold.Platform.UI.Typography;

/// <summary>Characters no installed font has: drawn as the font's missing-glyph box, and logged once each.</summary>
public static class MissingGlyphs
{
    private static readonly HashSet<int> Reported = new();

    public static void Report(int codepoint)
    {
        lock (Reported)
        {
            if (!Reported.Add(codepoint))
                return;
        }
        Log.Info($"no installed font has U+{codepoint:X4}: it is drawn as the missing-glyph box");
    }
}
