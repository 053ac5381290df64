using System.Buffers.Binary;

namespace Versefold.Platform.Graphics.Photos;

/// <summary>
/// What a photo file says about itself before any pixel is decoded: its format, its size (checked
/// against the caps first), its EXIF orientation, and whether all of its picture data is there. A
/// file cut short fails here, since the decoders would otherwise fill the missing part with grey
/// or zeros and succeed. <see cref="JpegComponents"/> is the number of colour components a JPEG's
/// frame header names (1 grey, 3 YCbCr, 4 CMYK or YCCK); 0 for the other formats.
/// </summary>
internal sealed record PhotoFile(PhotoFormat Format, int Width, int Height, int Orientation, int JpegComponents = 0)
{
    /// <summary>A JPEG larger than a photo is shown: ffmpeg decodes and shrinks it, at a fraction of its size where it can.</summary>
    public bool IsLargeJpeg => Format == PhotoFormat.Jpeg && Math.Max(Width, Height) > ImageDecoder.LargeJpegSide;

    /// <exception cref="InvalidDataException">not a photo in a known format, cut short, or an animated WebP</exception>
    public static PhotoFile Inspect(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Sniff(bytes) switch
        {
            PhotoFormat.Jpeg => Jpeg(bytes),
            PhotoFormat.Png => Png(bytes),
            PhotoFormat.Bmp => Bmp(bytes),
            PhotoFormat.Gif => Gif(bytes),
            PhotoFormat.WebP => WebP(bytes),
            _ => throw new InvalidDataException(
                bytes.Length == 0 ? "the file is empty" : "the file is not a JPEG, PNG, BMP, WebP or GIF picture"),
        };
    }

    private static PhotoFormat? Sniff(ReadOnlySpan<byte> b)
    {
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]))
            return PhotoFormat.Jpeg;
        if (b.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]))
            return PhotoFormat.Png;
        if (b.StartsWith("GIF87a"u8) || b.StartsWith("GIF89a"u8))
            return PhotoFormat.Gif;
        if (b.StartsWith("BM"u8))
            return PhotoFormat.Bmp;
        if (b.Length >= 12 && b.StartsWith("RIFF"u8) && b[8..12].SequenceEqual("WEBP"u8))
            return PhotoFormat.WebP;
        return null;
    }

    /// <summary>Walks the marker segments to the first scan; the frame header on the way gives the size.</summary>
    private static PhotoFile Jpeg(byte[] b)
    {
        int? width = null, height = null;
        var components = 0;
        var at = 2;
        while (true)
        {
            if (at + 4 > b.Length)
                throw CutShort("JPEG");
            if (b[at] != 0xFF)
                throw new InvalidDataException("the JPEG file is damaged");
            var marker = b[at + 1];
            if (marker == 0xFF)
            {
                at++; // fill byte
                continue;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at + 2));
            if (length < 2)
                throw new InvalidDataException("the JPEG file is damaged");
            if (IsFrameHeader(marker) && length >= 7 && at + 9 <= b.Length)
            {
                height = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at + 5));
                width = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at + 7));
                CheckSize(PhotoFormat.Jpeg, width.Value, height.Value);
                components = at + 9 < b.Length ? b[at + 9] : 0;
            }
            at += 2 + length;
            if (marker == 0xDA)
                break;
        }
        if (width is not { } w || height is not { } h)
            throw new InvalidDataException("the JPEG file has no picture before its data");
        // Entropy-coded data escapes every 0xFF, so the first FF D9 after the scan is the end of
        // the picture; phones append data after it (motion photos), so it need not be the last bytes.
        if (at > b.Length || b.AsSpan(at).IndexOf([(byte)0xFF, (byte)0xD9]) < 0)
            throw CutShort("JPEG");
        return new PhotoFile(PhotoFormat.Jpeg, w, h, ExifOrientation.Read(b), components);
    }

    /// <summary>SOF0 … SOF15, leaving out DHT (C4), JPG (C8) and DAC (CC), which share the range.</summary>
    private static bool IsFrameHeader(byte marker) => marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;

    private static PhotoFile Png(byte[] bytes)
    {
        if (bytes.Length < 24 || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw CutShort("PNG");
        var (w, h) = (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        CheckSize(PhotoFormat.Png, w, h);
        var orientation = 1;
        var sawEnd = false;
        var at = 8L;
        while (at + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan((int)at));
            var type = bytes.AsSpan((int)at + 4, 4);
            if (type.SequenceEqual("IEND"u8))
            {
                sawEnd = true;
                break;
            }
            var data = at + 8;
            if (data + length + 4 > bytes.Length)
                break;
            if (type.SequenceEqual("eXIf"u8))
                orientation = ExifOrientation.FromTiff(bytes.AsSpan((int)data, (int)length)) ?? 1;
            at = data + length + 4;
        }
        if (!sawEnd)
            throw CutShort("PNG");
        return new PhotoFile(PhotoFormat.Png, w, h, orientation);
    }

    private static PhotoFile Bmp(byte[] bytes)
    {
        if (bytes.Length < 34)
            throw CutShort("BMP");
        var pixelsAt = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(10));
        var headerSize = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(14));
        // The old OS/2 header has 16-bit sizes; the others 32-bit, a negative height meaning top-down rows.
        var (w, h) = headerSize == 12
            ? (BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(18)), BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)))
            : (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(18)), Math.Abs((long)BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(22))));
        CheckSize(PhotoFormat.Bmp, w, h);
        var (bitsAt, compressionAt) = headerSize == 12 ? (24, -1) : (28, 30);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(bitsAt));
        var compression = compressionAt < 0 ? 0 : BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(compressionAt));
        // Uncompressed rows (plain or with bit masks) have a known size: all of them must be there.
        if (compression is 0 or 3 or 6)
        {
            var stride = ((long)w * bits + 31) / 32 * 4;
            if (pixelsAt + stride * h > bytes.Length)
                throw CutShort("BMP");
        }
        return new PhotoFile(PhotoFormat.Bmp, w, (int)h, 1);
    }

    /// <summary>Walks the blocks up to the end of the first frame's data: all of it must be there.</summary>
    private static PhotoFile Gif(byte[] bytes)
    {
        if (bytes.Length < 13)
            throw CutShort("GIF");
        var (w, h) = (BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(6)), BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(8)));
        CheckSize(PhotoFormat.Gif, w, h);
        var at = 13L + ColourTableSize(bytes[10]);
        while (true)
        {
            if (at >= bytes.Length)
                throw CutShort("GIF");
            switch (bytes[at])
            {
                case 0x21: // extension: label, then sub-blocks
                    at = SkipSubBlocks(bytes, at + 2);
                    break;
                case 0x2C: // image descriptor, local colour table, LZW code size, sub-blocks
                    if (at + 10 > bytes.Length)
                        throw CutShort("GIF");
                    SkipSubBlocks(bytes, at + 10 + ColourTableSize(bytes[at + 9]) + 1);
                    return new PhotoFile(PhotoFormat.Gif, w, h, 1);
                case 0x3B:
                    throw new InvalidDataException("the GIF file holds no picture");
                default:
                    throw new InvalidDataException("the GIF file is damaged");
            }
        }
    }

    private static long ColourTableSize(byte flags) => (flags & 0x80) == 0 ? 0 : 3L << ((flags & 7) + 1);

    private static long SkipSubBlocks(byte[] bytes, long at)
    {
        while (true)
        {
            if (at >= bytes.Length)
                throw CutShort("GIF");
            var size = bytes[at];
            at += 1 + size;
            if (size == 0)
                return at;
        }
    }

    private static PhotoFile WebP(byte[] bytes)
    {
        var riffEnd = 8L + BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4));
        if (riffEnd > bytes.Length)
            throw CutShort("WebP");
        int? width = null, height = null;
        var orientation = 1;
        var at = 12L;
        while (at + 8 <= riffEnd)
        {
            var type = bytes.AsSpan((int)at, 4);
            var length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)at + 4));
            var data = at + 8;
            if (data + length > riffEnd)
                throw CutShort("WebP");
            var chunk = bytes.AsSpan((int)data, (int)length);
            if (type.SequenceEqual("VP8X"u8) && chunk.Length >= 10)
            {
                if ((chunk[0] & 0x02) != 0)
                    throw new InvalidDataException("animated WebP pictures are not supported");
                width = 1 + (chunk[4] | chunk[5] << 8 | chunk[6] << 16);
                height = 1 + (chunk[7] | chunk[8] << 8 | chunk[9] << 16);
            }
            else if (type.SequenceEqual("VP8 "u8) && chunk.Length >= 10 && chunk[3] == 0x9D && chunk[4] == 0x01 && chunk[5] == 0x2A)
            {
                width ??= BinaryPrimitives.ReadUInt16LittleEndian(chunk[6..]) & 0x3FFF;
                height ??= BinaryPrimitives.ReadUInt16LittleEndian(chunk[8..]) & 0x3FFF;
            }
            else if (type.SequenceEqual("VP8L"u8) && chunk.Length >= 5 && chunk[0] == 0x2F)
            {
                var bits = BinaryPrimitives.ReadUInt32LittleEndian(chunk[1..]);
                width ??= 1 + (int)(bits & 0x3FFF);
                height ??= 1 + (int)(bits >> 14 & 0x3FFF);
            }
            else if (type.SequenceEqual("EXIF"u8))
            {
                orientation = ExifOrientation.FromTiff(chunk) ?? 1;
            }
            at = data + length + (length & 1);
        }
        if (width is not { } w || height is not { } h)
            throw new InvalidDataException("the WebP file holds no picture");
        CheckSize(PhotoFormat.WebP, w, h);
        return new PhotoFile(PhotoFormat.WebP, w, h, orientation);
    }

    /// <summary>
    /// The caps, before anything is decoded. A large JPEG is read by ffmpeg at a fraction of its
    /// size, so it may have more pixels than a picture decoded whole (a 200 MP phone photo fits).
    /// </summary>
    private static void CheckSize(PhotoFormat format, long width, long height)
    {
        var pixels = width * height;
        var large = format == PhotoFormat.Jpeg && Math.Max(width, height) > ImageDecoder.LargeJpegSide;
        var fits = width > 0 && height > 0 && (large
            ? pixels <= ImageDecoder.MaxJpegPixels
            : width <= ImageDecoder.MaxSide && height <= ImageDecoder.MaxSide && pixels <= ImageDecoder.MaxPixels);
        if (!fits)
            throw new InvalidDataException($"the photo's {width} × {height} pixels are more than can be shown");
    }

    private static InvalidDataException CutShort(string format) =>
        new($"the {format} file is cut short: part of the picture is missing");
}
