using HarfBuzzSharp;
using Versefold.Platform.Core;

namespace Versefold.Platform.Graphics.Fonts;

/// <summary>
/// The fonts of the system, found through fontconfig: the default family (DejaVu Sans), and for
/// each script a fallback chain that texts fall back to for characters their own font lacks:
/// the Noto family made for the script, then what fontconfig ranks best for the script's
/// language, then families that cover symbols, emoji and CJK. Faces load on first use.
/// </summary>
public static class SystemFonts
{
    private static readonly string[] LastResorts = ["Noto Sans", "DejaVu Sans", "Noto Color Emoji", "Noto Sans Symbols", "Noto Sans Symbols2", "Noto Sans Math", "Noto Sans CJK SC"];

    private static readonly object Gate = new();
    private static readonly Dictionary<(string File, int Index), FontFace?> Faces = new();
    private static readonly Dictionary<string, Font?> Families = new(StringComparer.Ordinal);
    private static readonly Dictionary<(Script, string), List<Font>> Chains = new();
    private static readonly Dictionary<int, Font?> ByCharset = new();
    private static readonly Lazy<Font?> DefaultFamily = new(() =>
    {
        var family = Family("DejaVu Sans") ?? FirstOf(FontConfig.Sorted("sans-serif", 1));
        // Asking fontconfig takes milliseconds a script: find every script's chain in the
        // background now, so the first line in a new script does not hold up a frame.
        Task.Run(WarmUp);
        return family;
    });

    public static Font? Default => DefaultFamily.Value;

    /// <summary>
    /// Starts, on a worker, what the first text drawn would otherwise wait for: the default family
    /// (and with it the script chains) and the rasteriser's own catalogue of the installed fonts,
    /// which Skia builds by reading every font file once.
    /// </summary>
    public static void LookUpAhead() => Task.Run(() =>
    {
        try
        {
            _ = Default;
            _ = SkiaSharp.SKFontManager.Default;
        }
        catch (Exception e)
        {
            Log.Info($"fonts could not be looked up ahead: {e.Message}");
        }
    });

    /// <summary>The language a script is most often written in, as fontconfig names languages.</summary>
    public static string LanguageOf(Script script) => ScriptFonts.Language(script);

    /// <summary>The fallback families for a script, best first (the text's own font is not among them).</summary>
    public static IReadOnlyList<Font> Chain(Script script, string? language = null)
    {
        language ??= ScriptFonts.Language(script);
        lock (Gate)
        {
            if (Chains.TryGetValue((script, language), out var known))
                return known;
        }
        var chain = new List<Font>();
        void Add(Font? f)
        {
            if (f != null && !chain.Any(c => c.Name == f.Name))
                chain.Add(f);
        }
        if (ScriptFonts.NotoFamily(script, language) is { } noto)
            Add(Family(noto));
        foreach (var entry in FontConfig.Sorted($"sans-serif:lang={language}", 3))
            Add(Family(entry.Family) ?? FirstOf([entry]));
        foreach (var name in LastResorts)
            Add(Family(name));
        // Another thread may have found it meanwhile: everyone keeps the first one stored.
        lock (Gate)
            return Chains.TryAdd((script, language), chain) ? chain : Chains[(script, language)];
    }

    /// <summary>The first family of the script's chain that has the codepoint, else whatever fontconfig
    /// finds for it; null when no installed font has it.</summary>
    public static Font? Fallback(int codepoint, Script script, string? language = null)
    {
        foreach (var family in Chain(script, language))
            if (family.Covers(codepoint))
                return family;
        lock (Gate)
        {
            if (ByCharset.TryGetValue(codepoint, out var known))
                return known;
        }
        var found = FontConfig.Sorted($":charset={codepoint:x}", 1) is [var e] && Face(e.File, e.Index) is { } face && face.HasGlyph(codepoint)
            ? Family(e.Family) is { } f && f.Covers(codepoint) ? f : new Font(e.Family, face)
            : null;
        lock (Gate)
            return ByCharset.TryAdd(codepoint, found) ? found : ByCharset[codepoint];
    }

    private static void WarmUp()
    {
        try
        {
            Family("Noto Color Emoji");
            foreach (var (script, language) in ScriptFonts.All)
                Chain(script, language);
        }
        catch (Exception e)
        {
            Log.Info($"fonts could not be looked up ahead: {e.Message}");
        }
    }

    /// <summary>An installed family by name with its bold and italic faces; null when it is not installed.</summary>
    public static Font? Family(string name)
    {
        lock (Gate)
        {
            if (Families.TryGetValue(name, out var known))
                return known;
        }
        var entries = FontConfig.Family(name).Where(e => e.Family == name).ToList();
        FontFace? Pick(bool bold, bool italic) => entries
            .Where(e => e.Weight >= 180 == bold && e.Slant > 0 == italic)
            .OrderBy(e => Math.Abs(e.Width - 100)).ThenBy(e => Math.Abs(e.Weight - (bold ? 200 : 80))).ThenBy(e => e.File, StringComparer.Ordinal)
            .Select(e => Face(e.File, e.Index)).FirstOrDefault(f => f != null);
        var regular = Pick(false, false);
        var family = regular == null ? null : new Font(name, regular, Pick(true, false), Pick(false, true), Pick(true, true));
        lock (Gate)
            return Families.TryAdd(name, family) ? family : Families[name];
    }

    private static Font? FirstOf(List<FontConfig.Entry> entries) =>
        entries.Select(e => Face(e.File, e.Index) is { } f ? new Font(e.Family, f) : null).FirstOrDefault(f => f != null);

    private static FontFace? Face(string file, int index)
    {
        lock (Gate)
        {
            if (Faces.TryGetValue((file, index), out var known))
                return known;
        }
        FontFace? face = null;
        try
        {
            face = FontFace.Open(file, index);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Info($"font {file} cannot be used: {e.Message}");
        }
        lock (Gate)
            return Faces.TryAdd((file, index), face) ? face : Faces[(file, index)];
    }
}
