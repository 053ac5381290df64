using HarfBuzzSharp;

namespace Versefold.Platform.UI.Typography.Unicode;

/// <summary>
/// The script of every UTF-16 unit of a paragraph, as shaping needs it: marks take their base's
/// script; characters common to all scripts (spaces, digits, punctuation) take the script of the
/// text before them when they share its bidi level, else of the text after them.
/// </summary>
public static class ScriptRuns
{
    public static Script[] Of(string text, byte[] levels)
    {
        var unicode = UnicodeFunctions.Default;
        var own = new Script[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            var pair = char.IsSurrogatePair(text, i);
            own[i] = unicode.GetScript(pair ? char.ConvertToUtf32(text, i) : text[i]);
            if (pair)
                own[++i] = Script.Inherited;
        }
        var scripts = new Script[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            if (IsReal(own[i]))
                scripts[i] = own[i];
            else if (i > 0 && (own[i] == Script.Inherited || levels[i] == levels[i - 1]))
                scripts[i] = scripts[i - 1];
            else
                scripts[i] = Next(own, i) ?? (i > 0 ? scripts[i - 1] : Script.Latin);
        }
        return scripts;
    }

    private static bool IsReal(Script s) => s != Script.Common && s != Script.Inherited && s != Script.Unknown;

    private static Script? Next(Script[] own, int from)
    {
        for (var i = from + 1; i < own.Length; i++)
            if (IsReal(own[i]))
                return own[i];
        return null;
    }
}
