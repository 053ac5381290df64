using System.Buffers.Binary;
using System.Text;

namespace Versefold.Platform.Graphics.Fonts;

/// <summary>
/// One TrueType or OpenType face: the tables needed to lay text out (character map, horizontal
/// metrics, line metrics, names) read from its bytes. Glyph pictures are rasterised by
/// <see cref="GlyphCache"/> from the same bytes.
/// </summary>
public sealed class FontFace
{
    private readonly int _cmap;
    private readonly int _cmapFormat;
    private readonly int _hmtx;
    private readonly int _metricCount;

    private FontFace(byte[] data, string fallbackName)
    {
        Data = data;
        var tables = SfntTables.Read(data);
        var head = tables.Require("head");
        var hhea = tables.Require("hhea");
        UnitsPerEm = U16(head + 18);
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _metricCount = U16(hhea + 34);
        _hmtx = tables.Require("hmtx");
        (_cmap, _cmapFormat) = FindCharacterMap(tables.Require("cmap"));
        Family = tables.Find("name") is { } name ? ReadFamily(name) ?? fallbackName : fallbackName;
        if (UnitsPerEm <= 0 || Ascender - Descender <= 0)
            throw new InvalidDataException($"font {Family}: unusable metrics");
    }

    public string Family { get; }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>The face's bytes as a single font file (a collection member is extracted).</summary>
    internal byte[] Data { get; }

    /// <summary>Reads a font file; from a collection (.ttc) the member whose family name contains
    /// <paramref name="preferFamily"/> is taken, else the first.</summary>
    /// <exception cref="InvalidDataException">not a font this reader understands</exception>
    public static FontFace Load(byte[] bytes, string fallbackName, string? preferFamily = null)
    {
        try
        {
            if (!SfntTables.IsCollection(bytes))
                return new FontFace(bytes, fallbackName);
            FontFace? first = null;
            for (var i = 0; i < SfntTables.CollectionCount(bytes); i++)
            {
                var face = new FontFace(SfntTables.ExtractMember(bytes, i), fallbackName);
                if (preferFamily == null || face.Family.Contains(preferFamily, StringComparison.Ordinal))
                    return face;
                first ??= face;
            }
            return first ?? throw new InvalidDataException("empty font collection");
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"font {fallbackName}: damaged tables", e);
        }
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0)
            return 0;
        return _cmapFormat == 12 ? LookupSegmentedCoverage(codepoint) : codepoint > 0xFFFF ? 0 : LookupSegmentMapping(codepoint);
    }

    /// <summary>Horizontal advance in font units.</summary>
    public int Advance(int codepoint)
    {
        var glyph = GlyphIndex(codepoint);
        var index = Math.Min(glyph, _metricCount - 1);
        return U16(_hmtx + index * 4);
    }

    public override string ToString() => Family;

    private (int Offset, int Format) FindCharacterMap(int cmap)
    {
        int? best12 = null, best4 = null;
        var count = U16(cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            var (platform, encoding) = (U16(record), U16(record + 2));
            var sub = cmap + (int)U32(record + 4);
            var format = U16(sub);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            if (format == 12)
                best12 ??= sub;
            else if (format == 4)
                best4 ??= sub;
        }
        if (best12 is { } f12)
            return (f12, 12);
        if (best4 is { } f4)
            return (f4, 4);
        throw new InvalidDataException("the font has no Unicode character map");
    }

    private int LookupSegmentMapping(int cp)
    {
        var segments = U16(_cmap + 6) / 2;
        var ends = _cmap + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var ranges = deltas + segments * 2;
        int lo = 0, hi = segments - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (U16(ends + mid * 2) < cp)
                lo = mid + 1;
            else
                hi = mid;
        }
        var start = U16(starts + lo * 2);
        if (start > cp || U16(ends + lo * 2) < cp)
            return 0;
        var delta = S16(deltas + lo * 2);
        var rangeOffset = U16(ranges + lo * 2);
        if (rangeOffset == 0)
            return (cp + delta) & 0xFFFF;
        var glyph = U16(ranges + lo * 2 + rangeOffset + (cp - start) * 2);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int LookupSegmentedCoverage(int cp)
    {
        var groups = (int)U32(_cmap + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var g = _cmap + 16 + mid * 12;
            if (cp < U32(g))
                hi = mid - 1;
            else if (cp > U32(g + 4))
                lo = mid + 1;
            else
                return (int)(U32(g + 8) + (uint)cp - U32(g));
        }
        return 0;
    }

    private string? ReadFamily(int name)
    {
        var count = U16(name + 2);
        var strings = name + U16(name + 4);
        string? mac = null;
        for (var i = 0; i < count; i++)
        {
            var r = name + 6 + i * 12;
            if (U16(r + 6) != 1)
                continue;
            var (platform, length, offset) = (U16(r), U16(r + 8), U16(r + 10));
            var bytes = Data.AsSpan(strings + offset, length);
            if (platform == 3 || platform == 0)
                return Encoding.BigEndianUnicode.GetString(bytes);
            if (platform == 1)
                mac ??= Encoding.Latin1.GetString(bytes);
        }
        return mac;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Data.AsSpan(at));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(Data.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(at));
}
