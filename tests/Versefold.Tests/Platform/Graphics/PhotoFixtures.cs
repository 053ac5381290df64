using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Versefold.Tests.Platform.Graphics;

/// <summary>
/// Photo files made by ImageMagick on first use (kept for the test class), and byte-level edits
/// that real files need for a test: an EXIF orientation block put into a JPEG, PNG or WebP.
/// </summary>
public sealed class PhotoFixtures : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-photos-").FullName;
    private readonly ConcurrentDictionary<string, byte[]> _made = new();

    /// <summary>
    /// The file <paramref name="name"/> made by <c>convert</c> from <paramref name="args"/>; the
    /// output format is <paramref name="format"/> ("PNG8", "BMP3" …) or else the extension's.
    /// </summary>
    public byte[] Make(string name, string format, params string[] args) =>
        _made.GetOrAdd(name, _ =>
        {
            var path = Path.Combine(_dir, name);
            RunConvert([.. args, format.Length > 0 ? format + ":" + path : path]);
            return File.ReadAllBytes(path);
        });

    /// <summary>64 × 48 in four quadrants: red top-left, lime top-right, blue bottom-left, white bottom-right.</summary>
    public byte[] Quadrants(string name, string format, params string[] encode) =>
        Make(name, format, ["-size", "64x48", "xc:white", "-fill", "red", "-draw", "rectangle 0,0 31,23",
            "-fill", "lime", "-draw", "rectangle 32,0 63,23", "-fill", "blue", "-draw", "rectangle 0,24 31,47", .. encode]);

    public static void RunConvert(params string[] args)
    {
        var psi = new ProcessStartInfo("convert") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"convert failed: {err.Result}");
    }

    /// <summary>A big-endian TIFF block whose first directory holds only the orientation tag.</summary>
    public static byte[] OrientationTiff(int orientation) =>
    [
        (byte)'M', (byte)'M', 0x00, 0x2A, 0x00, 0x00, 0x00, 0x08,
        0x00, 0x01, 0x01, 0x12, 0x00, 0x03, 0x00, 0x00, 0x00, 0x01, 0x00, (byte)orientation, 0x00, 0x00,
        0x00, 0x00, 0x00, 0x00,
    ];

    /// <summary>The photo with its orientation in the EXIF block of its own format.</summary>
    public static byte[] WithOrientation(byte[] photo, int orientation) => photo[0] switch
    {
        0xFF => JpegWithExif(photo, orientation),
        0x89 => PngWithExif(photo, orientation),
        _ => WebPWithExif(photo, orientation),
    };

    /// <summary>An APP1 "Exif" segment right after the start marker.</summary>
    private static byte[] JpegWithExif(byte[] jpeg, int orientation)
    {
        byte[] payload = [.. "Exif\0\0"u8, .. OrientationTiff(orientation)];
        var length = (ushort)(payload.Length + 2);
        return [.. jpeg[..2], 0xFF, 0xE1, (byte)(length >> 8), (byte)length, .. payload, .. jpeg[2..]];
    }

    /// <summary>An eXIf chunk right after IHDR (8 signature bytes + 25 bytes of IHDR).</summary>
    private static byte[] PngWithExif(byte[] png, int orientation)
    {
        var tiff = OrientationTiff(orientation);
        byte[] typeAndData = [.. "eXIf"u8, .. tiff];
        var chunk = new byte[12 + tiff.Length];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, (uint)tiff.Length);
        typeAndData.CopyTo(chunk, 4);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + tiff.Length), Crc32(typeAndData));
        return [.. png[..33], .. chunk, .. png[33..]];
    }

    /// <summary>A simple WebP turned into the extended form: VP8X (EXIF flag), the picture chunk, an EXIF chunk.</summary>
    private static byte[] WebPWithExif(byte[] webp, int orientation)
    {
        var (w, h) = WebPSize(webp);
        var vp8x = new byte[18];
        "VP8X"u8.CopyTo(vp8x);
        vp8x[4] = 10;
        vp8x[8] = 0x08;
        WriteUInt24(vp8x.AsSpan(12), w - 1);
        WriteUInt24(vp8x.AsSpan(15), h - 1);
        var tiff = OrientationTiff(orientation);
        byte[] exif = [.. "EXIF"u8, (byte)tiff.Length, 0, 0, 0, .. tiff];
        byte[] body = [.. "WEBP"u8, .. vp8x, .. webp[12..], .. exif];
        var riff = new byte[8];
        "RIFF"u8.CopyTo(riff);
        BinaryPrimitives.WriteUInt32LittleEndian(riff.AsSpan(4), (uint)body.Length);
        return [.. riff, .. body];
    }

    private static (int, int) WebPSize(byte[] webp)
    {
        var chunk = webp.AsSpan(20);
        return webp.AsSpan(12, 4).SequenceEqual("VP8L"u8)
            ? (1 + (int)(BinaryPrimitives.ReadUInt32LittleEndian(chunk[1..]) & 0x3FFF), 1 + (int)(BinaryPrimitives.ReadUInt32LittleEndian(chunk[1..]) >> 14 & 0x3FFF))
            : (BinaryPrimitives.ReadUInt16LittleEndian(chunk[6..]) & 0x3FFF, BinaryPrimitives.ReadUInt16LittleEndian(chunk[8..]) & 0x3FFF);
    }

    private static void WriteUInt24(Span<byte> to, int value) => (to[0], to[1], to[2]) = ((byte)value, (byte)(value >> 8), (byte)(value >> 16));

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    public void Dispose() => Directory.Delete(_dir, true);
}
