namespace Versefold.Platform.Graphics.Fonts;

/// <summary>
/// A font family: a regular face and, where the family has them, bold, italic and bold italic
/// faces. A missing style is drawn from the nearest face and marked to be synthesised.
/// </summary>
public sealed class Font
{
    public Font(string name, FontFace regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null)
    {
        Name = name;
        Regular = regular;
        Bold = bold;
        Italic = italic;
        BoldItalic = boldItalic;
    }

    public string Name { get; }
    public FontFace Regular { get; }
    public FontFace? Bold { get; }
    public FontFace? Italic { get; }
    public FontFace? BoldItalic { get; }

    /// <summary>The platform's default family (DejaVu Sans); null when the system has no usable font.</summary>
    public static Font? Default => SystemFonts.Default;

    /// <exception cref="InvalidDataException">not a font file this reader understands</exception>
    public static Font FromBytes(string name, byte[] bytes) => new(name, FontFace.Load(bytes, name));

    public static Font FromFile(string path) => FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>The face for a style; the flags say what must be synthesised because the family lacks it.</summary>
    public FontFace Face(bool bold, bool italic, out bool fakeBold, out bool fakeItalic)
    {
        var exact = (bold, italic) switch
        {
            (true, true) => BoldItalic,
            (true, false) => Bold,
            (false, true) => Italic,
            _ => Regular,
        };
        if (exact != null)
        {
            fakeBold = fakeItalic = false;
            return exact;
        }
        if (bold && italic && Bold != null)
        {
            (fakeBold, fakeItalic) = (false, true);
            return Bold;
        }
        if (bold && italic && Italic != null)
        {
            (fakeBold, fakeItalic) = (true, false);
            return Italic;
        }
        (fakeBold, fakeItalic) = (bold, italic);
        return Regular;
    }

    /// <summary>Whether the family can draw the codepoint (its regular face has it).</summary>
    public bool Covers(int codepoint) => Regular.HasGlyph(codepoint);

    public override string ToString() => Name;
}
