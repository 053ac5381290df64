using System.Buffers.Binary;

namespace Versefold.Platform.Graphics;

/// <summary>
/// The EXIF orientation tag (1 = as stored … 8) of a JPEG (APP1), a PNG (eXIf) or a WebP (EXIF
/// chunk), and its application to pixels. A damaged EXIF block reads as 1: it never fails a photo.
/// </summary>
internal static class ExifOrientation
{
    private const ushort OrientationTag = 0x0112;

    /// <summary>The orientation of a JPEG file; 1 for any other data.</summary>
    public static int Read(byte[] jpeg)
    {
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8)
            return 1;
        var at = 2;
        while (at + 4 <= jpeg.Length && jpeg[at] == 0xFF)
        {
            var marker = jpeg[at + 1];
            var length = BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(at + 2));
            if (marker == 0xDA || length < 2 || at + 2 + length > jpeg.Length)
                break;
            if (marker == 0xE1 && FromApp1(jpeg.AsSpan(at + 4, length - 2)) is { } found)
                return found;
            at += 2 + length;
        }
        return 1;
    }

    private static int? FromApp1(ReadOnlySpan<byte> segment) =>
        segment.StartsWith("Exif\0\0"u8) ? FromTiff(segment[6..]) : null;

    /// <summary>
    /// The orientation in an EXIF block (a TIFF header and its first directory), or null when the
    /// block has none. Some writers put the JPEG "Exif\0\0" prefix before it in other containers too.
    /// </summary>
    public static int? FromTiff(ReadOnlySpan<byte> tiff)
    {
        if (tiff.StartsWith("Exif\0\0"u8))
            tiff = tiff[6..];
        if (tiff.Length < 8)
            return null;
        bool little;
        if (tiff[0] == 'I' && tiff[1] == 'I')
            little = true;
        else if (tiff[0] == 'M' && tiff[1] == 'M')
            little = false;
        else
            return null;
        long ifd = U32(tiff, 4, little);
        if (ifd + 2 > tiff.Length)
            return null;
        var count = U16(tiff, (int)ifd, little);
        for (var i = 0; i < count; i++)
        {
            var entry = ifd + 2 + i * 12L;
            if (entry + 12 > tiff.Length)
                return null;
            if (U16(tiff, (int)entry, little) == OrientationTag)
            {
                var value = U16(tiff, (int)entry + 8, little);
                return value is >= 1 and <= 8 ? value : 1;
            }
        }
        return null;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at, bool little) =>
        little ? BinaryPrimitives.ReadUInt16LittleEndian(b[at..]) : BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at, bool little) =>
        little ? BinaryPrimitives.ReadUInt32LittleEndian(b[at..]) : BinaryPrimitives.ReadUInt32BigEndian(b[at..]);

    public static DecodedImage Apply(DecodedImage image, int orientation)
    {
        if (orientation is < 2 or > 8)
            return image;
        var (w, h) = (image.Width, image.Height);
        var swap = orientation >= 5;
        var (dw, dh) = swap ? (h, w) : (w, h);
        var src = image.Rgba;
        var dst = new byte[src.Length];
        for (var y = 0; y < dh; y++)
            for (var x = 0; x < dw; x++)
            {
                var (sx, sy) = orientation switch
                {
                    2 => (w - 1 - x, y),
                    3 => (w - 1 - x, h - 1 - y),
                    4 => (x, h - 1 - y),
                    5 => (y, x),
                    6 => (y, h - 1 - x),
                    7 => (w - 1 - y, h - 1 - x),
                    _ => (w - 1 - y, x),
                };
                src.AsSpan((sy * w + sx) * 4, 4).CopyTo(dst.AsSpan((y * dw + x) * 4));
            }
        return new DecodedImage(dw, dh, dst, image.HasAlpha);
    }
}
