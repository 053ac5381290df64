/*
 * Maps a HarfBuzz script to a language tag and a font family name through two fixed tables that
 * nothing here changes after initialisation. One table holds a single default per script; the
 * other overrides the family for Han alone, whose family depends on the language as well. Lookups
 * try the override first and then the default.
 */
using HarfBuzzSharp;

namespace Versefold.Platform.Graphics.Fonts;

/// <summary>For each script: the language fontconfig is asked about, and the Noto family drawn for it.</summary>
internal static class ScriptFonts
{
    /// <summary>
    /// A script missing here gets "und" from Language, null from NotoFamily and no entry in All.
    /// </summary>
    private static readonly Dictionary<Script, (string Language, string Family)> Table = new()
    {
        [Script.Arabic] = ("ar", "Noto Sans Arabic"),
        [Script.Hebrew] = ("he", "Noto Sans Hebrew"),
        [Script.Devanagari] = ("hi", "Noto Sans Devanagari"),
        [Script.Bengali] = ("bn", "Noto Sans Bengali"),
        [Script.Tamil] = ("ta", "Noto Sans Tamil"),
        [Script.Telugu] = ("te", "Noto Sans Telugu"),
        [Script.Kannada] = ("kn", "Noto Sans Kannada"),
        [Script.Malayalam] = ("ml", "Noto Sans Malayalam"),
        [Script.Gujarati] = ("gu", "Noto Sans Gujarati"),
        [Script.Gurmukhi] = ("pa", "Noto Sans Gurmukhi"),
        [Script.Oriya] = ("or", "Noto Sans Oriya"),
        [Script.Sinhala] = ("si", "Noto Sans Sinhala"),
        [Script.Thai] = ("th", "Noto Sans Thai"),
        [Script.Lao] = ("lo", "Noto Sans Lao"),
        [Script.Khmer] = ("km", "Noto Sans Khmer"),
        [Script.Myanmar] = ("my", "Noto Sans Myanmar"),
        [Script.Tibetan] = ("bo", "Noto Serif Tibetan"),
        [Script.Georgian] = ("ka", "Noto Sans Georgian"),
        [Script.Armenian] = ("hy", "Noto Sans Armenian"),
        [Script.Ethiopic] = ("am", "Noto Sans Ethiopic"),
        [Script.Hangul] = ("ko", "Noto Sans CJK KR"),
        [Script.Hiragana] = ("ja", "Noto Sans CJK JP"),
        [Script.Katakana] = ("ja", "Noto Sans CJK JP"),
        [Script.Han] = ("zh-cn", "Noto Sans CJK SC"),
        [Script.Greek] = ("el", "Noto Sans"),
        [Script.Cyrillic] = ("ru", "Noto Sans"),
        [Script.Latin] = ("en", "Noto Sans"),
    };

    /// <summary>
    /// Simplified Chinese is absent because Table's Han row covers it; adding "zh-cn" here would
    /// make All yield that pair twice. Keys match by exact case, so "zh-TW" misses.
    /// </summary>
    private static readonly Dictionary<string, string> HanByLanguage = new()
    {
        ["ja"] = "Noto Sans CJK JP",
        ["ko"] = "Noto Sans CJK KR",
        ["zh-tw"] = "Noto Sans CJK TC",
        ["zh-hk"] = "Noto Sans CJK HK",
    };

    /// <summary>Every script with its language, and Han in each of its languages.</summary>
    public static IEnumerable<(Script Script, string Language)> All =>
        Table.Select(e => (e.Key, e.Value.Language)).Concat(HanByLanguage.Keys.Select(l => (Script.Han, l)));

    /// <summary>
    /// "und" is the standard tag for an undetermined language. Han gives "zh-cn" here, whatever the
    /// text's language.
    /// </summary>
    public static string Language(Script script) => Table.TryGetValue(script, out var e) ? e.Language : "und";

    /// <summary>
    /// The language counts only for Han: with "ja" it gives the JP family, with "zh-cn" or an
    /// unlisted tag the SC one, while Thai with "ja" stays "Noto Sans Thai".
    /// </summary>
    public static string? NotoFamily(Script script, string language) =>
        script == Script.Han && HanByLanguage.TryGetValue(language, out var han) ? han
        : Table.TryGetValue(script, out var e) ? e.Family : null;
}
