using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using HarfBuzzSharp;
using SkiaSharp;

namespace Versefold.Platform.Graphics.Fonts;

/// <summary>
/// One TrueType or OpenType face (a member of a collection is picked by index or family). Text
/// is shaped with it through HarfBuzz, and its glyphs are rasterised by glyph index with Skia,
/// both reading the same font bytes.
/// </summary>
public sealed class FontFace
{
    private readonly Lazy<SKTypeface?> _typeface;

    private FontFace(Blob blob, int index, string fallbackName, Func<SKTypeface?> typeface, string? path)
    {
        Face = new Face(blob, index);
        if (Face.UnitsPerEm <= 0 || Face.GlyphCount <= 0)
            throw new InvalidDataException($"font {fallbackName}: not a font this reader understands");
        Shaper = new HarfBuzzSharp.Font(Face);
        Shaper.SetScale(Face.UnitsPerEm, Face.UnitsPerEm);
        Shaper.SetFunctionsOpenType();
        if (!Shaper.TryGetHorizontalFontExtents(out var extents) || extents.Ascender - extents.Descender <= 0)
            throw new InvalidDataException($"font {fallbackName}: unusable metrics");
        UnitsPerEm = Face.UnitsPerEm;
        Ascender = extents.Ascender;
        Descender = extents.Descender;
        LineGap = extents.LineGap;
        IsColor = Face.HasColorPng || Face.HasColorLayers || Face.HasColorSvg;
        Family = ReadFamily(Face) ?? fallbackName;
        Index = index;
        Path = path;
        _typeface = new Lazy<SKTypeface?>(typeface);
    }

    public string Family { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>Whether the glyphs are colour pictures (emoji) rather than shapes drawn in the text's colour.</summary>
    public bool IsColor { get; }

    /// <summary>The file it came from (system fonts), and its index in a collection.</summary>
    public string? Path { get; }
    public int Index { get; }

    internal Face Face { get; }

    /// <summary>HarfBuzz's font, scaled so positions come out in font units.</summary>
    internal HarfBuzzSharp.Font Shaper { get; }

    /// <summary>Skia's view of the same face, for rasterising; null when Skia cannot read it.</summary>
    internal SKTypeface? Typeface => _typeface.Value;

    /// <summary>Reads a font file's bytes; from a collection (.ttc) the member whose family name contains
    /// <paramref name="preferFamily"/> is taken, else the first.</summary>
    /// <exception cref="InvalidDataException">not a font this reader understands</exception>
    public static FontFace Load(byte[] bytes, string fallbackName, string? preferFamily = null)
    {
        if (bytes.Length < 12)
            throw new InvalidDataException($"font {fallbackName}: too short");
        var blob = PinnedBlob(bytes);
        return Pick(blob, preferFamily, index => new FontFace(blob, index, fallbackName,
            () => SKTypeface.FromData(SKData.CreateCopy(bytes), index), null));
    }

    /// <summary>Opens member <paramref name="index"/> of a font file without reading it all into managed memory.</summary>
    /// <exception cref="InvalidDataException">not a font this reader understands</exception>
    public static FontFace Open(string path, int index = 0)
    {
        if (!File.Exists(path))
            throw new InvalidDataException($"font {path}: no such file");
        var blob = Blob.FromFile(path);
        if (blob.Length < 12)
            throw new InvalidDataException($"font {path}: not a font this reader understands");
        var member = Math.Clamp(index, 0, Math.Max(0, blob.FaceCount - 1));
        return new FontFace(blob, member, System.IO.Path.GetFileNameWithoutExtension(path), () => SKTypeface.FromFile(path, member), path);
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The glyph the character map gives the codepoint; 0 (the missing-glyph box) when it has none.</summary>
    public uint GlyphIndex(int codepoint) => codepoint >= 0 && Shaper.TryGetNominalGlyph((uint)codepoint, out var glyph) ? glyph : 0;

    public override string ToString() => Family;

    private static FontFace Pick(Blob blob, string? preferFamily, Func<int, FontFace> open)
    {
        var count = Math.Clamp(blob.FaceCount, 1, 64);
        if (preferFamily == null || count == 1)
            return open(0);
        FontFace? first = null;
        for (var i = 0; i < count; i++)
        {
            var face = open(i);
            if (face.Family.Contains(preferFamily, StringComparison.Ordinal))
                return face;
            first ??= face;
        }
        return first!;
    }

    private static Blob PinnedBlob(byte[] bytes)
    {
        var memory = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, memory, bytes.Length);
        return new Blob(memory, bytes.Length, MemoryMode.ReadOnly, () => Marshal.FreeHGlobal(memory));
    }

    /// <summary>The family name from the 'name' table (name id 1), Unicode records first.</summary>
    private static string? ReadFamily(Face face)
    {
        using var table = face.ReferenceTable(Tag.Parse("name"));
        var data = table.AsSpan();
        if (data.Length < 6)
            return null;
        int U16(ReadOnlySpan<byte> d, int at) => at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : 0;
        var (count, strings) = (U16(data, 2), U16(data, 4));
        string? mac = null;
        for (var i = 0; i < count; i++)
        {
            var r = 6 + i * 12;
            if (r + 12 > data.Length || U16(data, r + 6) != 1)
                continue;
            var (platform, length, offset) = (U16(data, r), U16(data, r + 8), U16(data, r + 10));
            if (strings + offset + length > data.Length)
                continue;
            var bytes = data.Slice(strings + offset, length);
            if (platform is 3 or 0)
                return Encoding.BigEndianUnicode.GetString(bytes);
            if (platform == 1)
                mac ??= Encoding.Latin1.GetString(bytes);
        }
        return mac;
    }
}
