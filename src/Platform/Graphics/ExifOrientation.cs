using System.Buffers.Binary;

namespace Versefold.Platform.Graphics;

/// <summary>The EXIF orientation tag of a JPEG (1 = as stored … 8), and its application to pixels.</summary>
internal static class ExifOrientation
{
    private const ushort OrientationTag = 0x0112;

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

    private static int? FromApp1(ReadOnlySpan<byte> segment)
    {
        if (segment.Length < 14 || !segment[..6].SequenceEqual("Exif\0\0"u8))
            return null;
        var tiff = segment[6..];
        var little = tiff[0] == (byte)'I';
        var ifd = U32(tiff, 4, little);
        if (ifd + 2 > tiff.Length)
            return null;
        var count = U16(tiff, (int)ifd, little);
        for (var i = 0; i < count; i++)
        {
            var entry = (int)ifd + 2 + i * 12;
            if (entry + 12 > tiff.Length)
                return null;
            if (U16(tiff, entry, little) == OrientationTag)
            {
                var value = U16(tiff, entry + 8, little);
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
