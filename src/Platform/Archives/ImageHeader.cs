using System.Buffers.Binary;

namespace Versefold.Platform.Archives;

/// <summary>
/// The size an image file declares in its header (PNG, JPEG, GIF, BMP, QOI), read without
/// decoding, so that an image claiming 60000 × 60000 is refused before a decoder allocates for it.
/// Texture decoders call <see cref="Check"/> first; archives also check every image they hand out.
/// </summary>
public readonly record struct ImageHeader(string Format, int Width, int Height)
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The bytes start like one of the image formats read here.</summary>
    public static bool LooksLikeImage(ReadOnlySpan<byte> bytes) => FormatOf(bytes) != null;

    /// <summary>The declared size, within <paramref name="maxSide"/> on each axis; throws <see cref="ArchiveException"/> otherwise.</summary>
    public static ImageHeader Check(ReadOnlySpan<byte> bytes, string name, int maxSide)
    {
        var header = Read(bytes, name);
        if (header.Width <= 0 || header.Height <= 0)
            throw new ArchiveException($"image '{name}' declares an empty size {header.Width} × {header.Height}");
        if (header.Width > maxSide || header.Height > maxSide)
            throw new ArchiveException($"image '{name}' declares {header.Width} × {header.Height} pixels; at most {maxSide} × {maxSide} are decoded");
        return header;
    }

    /// <summary>The declared size; throws <see cref="ArchiveException"/> when the header is not one read here or is cut short.</summary>
    public static ImageHeader Read(ReadOnlySpan<byte> bytes, string name)
    {
        var format = FormatOf(bytes) ?? throw new ArchiveException($"'{name}' is not a PNG, JPEG, GIF, BMP or QOI image");
        ImageHeader? header = format switch
        {
            "PNG" => ReadPng(bytes),
            "JPEG" => ReadJpeg(bytes),
            "GIF" => bytes.Length >= 10 ? new("GIF", BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]), BinaryPrimitives.ReadUInt16LittleEndian(bytes[8..])) : null,
            "BMP" => ReadBmp(bytes),
            _ => bytes.Length >= 12 ? new("QOI", Clamp(BinaryPrimitives.ReadUInt32BigEndian(bytes[4..])), Clamp(BinaryPrimitives.ReadUInt32BigEndian(bytes[8..]))) : null,
        };
        return header ?? throw new ArchiveException($"{format} image '{name}' has no readable size in its header");
    }

    private static string? FormatOf(ReadOnlySpan<byte> b)
    {
        if (b.StartsWith(PngSignature))
            return "PNG";
        if (b is [0xFF, 0xD8, 0xFF, ..])
            return "JPEG";
        if (b.StartsWith("GIF87a"u8) || b.StartsWith("GIF89a"u8))
            return "GIF";
        if (b.StartsWith("BM"u8))
            return "BMP";
        if (b.StartsWith("qoif"u8))
            return "QOI";
        return null;
    }

    private static ImageHeader? ReadPng(ReadOnlySpan<byte> b)
    {
        // The first chunk must be IHDR: length, type, then width and height (big-endian).
        if (b.Length < 24 || !b[12..16].SequenceEqual("IHDR"u8))
            return null;
        return new("PNG", Clamp(BinaryPrimitives.ReadUInt32BigEndian(b[16..])), Clamp(BinaryPrimitives.ReadUInt32BigEndian(b[20..])));
    }

    private static ImageHeader? ReadBmp(ReadOnlySpan<byte> b)
    {
        if (b.Length < 26)
            return null;
        // A negative height means rows stored top-down; the size is its magnitude.
        var height = Math.Abs((long)BinaryPrimitives.ReadInt32LittleEndian(b[22..]));
        return new("BMP", BinaryPrimitives.ReadInt32LittleEndian(b[18..]), (int)Math.Min(height, int.MaxValue));
    }

    /// <summary>Walks the segments up to the first start-of-frame marker, which holds the size.</summary>
    private static ImageHeader? ReadJpeg(ReadOnlySpan<byte> b)
    {
        var pos = 2;
        while (pos + 4 <= b.Length)
        {
            if (b[pos] != 0xFF)
                return null;
            var marker = b[pos + 1];
            if (marker == 0xFF)
            {
                pos++; // fill byte
                continue;
            }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                pos += 2;
                continue;
            }
            if (marker is 0xD9 or 0xDA)
                return null; // image data or the end before any frame header
            var length = BinaryPrimitives.ReadUInt16BigEndian(b[(pos + 2)..]);
            if (length < 2)
                return null;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                return pos + 9 <= b.Length
                    ? new("JPEG", BinaryPrimitives.ReadUInt16BigEndian(b[(pos + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(b[(pos + 5)..]))
                    : null;
            pos += 2 + length;
        }
        return null;
    }

    private static int Clamp(uint v) => v > int.MaxValue ? int.MaxValue : (int)v;
}
