using Versefold.Platform.Core;

namespace Versefold.Platform.Graphics.Fonts;

/// <summary>
/// The fonts of the system: the default family and the fallback chain that texts fall back to
/// for characters their own font lacks, so lyrics in any script draw as letters, never boxes.
/// DejaVu Sans covers Latin, Greek, Cyrillic and Arabic; Noto Sans CJK covers Chinese, Japanese
/// and Korean; Droid Sans Fallback fills what is left. Families load on first use.
/// </summary>
public static class SystemFonts
{
    private static readonly string[] Folders =
    [
        "/usr/share/fonts",
        "/usr/local/share/fonts",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/fonts"),
    ];

    private static readonly Lazy<Dictionary<string, string>> Files = new(IndexFiles);
    private static readonly Lazy<Font?> DejaVu = new(() => Family("DejaVu Sans", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"));
    private static readonly Lazy<Font?> NotoCjk = new(() => Family("Noto Sans CJK", "NotoSansCJK-Regular.ttc", "NotoSansCJK-Bold.ttc", null, null, " SC"));
    private static readonly Lazy<Font?> Droid = new(() => Family("Droid Sans Fallback", "DroidSansFallbackFull.ttf", null, null, null));
    private static readonly Lazy<Font?>[] Chain = [DejaVu, NotoCjk, Droid];
    private static readonly Dictionary<int, Font?> ByCodepoint = new();

    public static Font? Default => DejaVu.Value;

    /// <summary>The first family of the fallback chain that has the codepoint, or null.</summary>
    public static Font? Fallback(int codepoint)
    {
        lock (ByCodepoint)
        {
            if (ByCodepoint.TryGetValue(codepoint, out var known))
                return known;
            Font? found = null;
            foreach (var family in Chain)
                if (family.Value is { } f && f.Covers(codepoint))
                {
                    found = f;
                    break;
                }
            ByCodepoint[codepoint] = found;
            return found;
        }
    }

    private static Font? Family(string name, string regular, string? bold, string? italic, string? boldItalic, string? member = null)
    {
        var face = Load(regular, member);
        if (face == null)
            return null;
        return new Font(name, face, bold == null ? null : Load(bold, member), italic == null ? null : Load(italic, member),
            boldItalic == null ? null : Load(boldItalic, member));
    }

    private static FontFace? Load(string file, string? member)
    {
        if (!Files.Value.TryGetValue(file, out var path))
            return null;
        try
        {
            return FontFace.Load(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(file), member);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Info($"font {path} cannot be used: {e.Message}");
            return null;
        }
    }

    private static Dictionary<string, string> IndexFiles()
    {
        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in Folders.Where(Directory.Exists))
        {
            try
            {
                foreach (var path in Directory.EnumerateFiles(folder, "*.tt?", SearchOption.AllDirectories))
                    files.TryAdd(Path.GetFileName(path), path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info($"fonts under {folder} cannot be listed: {e.Message}");
            }
        }
        return files;
    }
}
