using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Versefold.Platform.Recording;

/// <summary>
/// RGBA frames turned into the planar YUV 4:2:0 the encoder takes (BT.601, video range, as
/// ffmpeg's own conversion gives it; chroma the mean of each 2 × 2 block), rows top-down. The
/// encoder's pipe then carries 1.5 bytes a pixel instead of 4, and ffmpeg no longer converts
/// each frame on its one input thread: both had bounded how fast a recording could go.
/// </summary>
internal static class Yuv420
{
    // 16-bit fixed point: Y = 16 + 219/255 · (0.299 R + 0.587 G + 0.114 B), Cb and Cr scaled by 224/255.
    private const int YR = 16829, YG = 33039, YB = 6416;
    private const int UR = -9714, UG = -19070, UB = 28784;
    private const int VR = 28784, VG = -24103, VB = -4681;
    private const int YOffset = (16 << 16) + (1 << 15);
    // Chroma comes from the sum of four pixels: two more bits to shift, the rounding scaled with them.
    private const int COffset = (128 << 18) + (1 << 17);

    /// <summary>Cleared only by tests that compare the vector loop with the pixel-by-pixel one.</summary>
    internal static bool UsesVectors { get; set; } = true;

    /// <summary>Whether frames of this size can be sent so: both sides even.</summary>
    public static bool Fits(int width, int height) => width > 0 && height > 0 && width % 2 == 0 && height % 2 == 0;

    public static int FrameBytes(int width, int height) => width * height * 3 / 2;

    /// <summary>
    /// Converts one frame. <paramref name="bottomUp"/> says the RGBA rows run from the bottom of
    /// the picture up (GL read-back); the planes are always written top-down.
    /// </summary>
    public static unsafe void Convert(ReadOnlySpan<byte> rgba, Span<byte> yuv, int width, int height, bool bottomUp)
    {
        if (!Fits(width, height))
            throw new ArgumentException($"{width} × {height} has an odd side");
        if (rgba.Length < width * height * 4 || yuv.Length < FrameBytes(width, height))
            throw new ArgumentException("frame buffers too small");
        fixed (byte* source = rgba)
        fixed (byte* target = yuv)
        {
            ConvertRows(source, target, width, height, bottomUp);
        }
    }

    // Compiled optimised from the first frame: ahead-of-time compilation leaves vector code to the
    // JIT, whose first tier would run it unoptimised through the export's first seconds.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void ConvertRows(byte* rgba, byte* yuv, int width, int height, bool bottomUp)
    {
        var chromaWidth = width / 2;
        var uPlane = yuv + width * height;
        var vPlane = uPlane + chromaWidth * (height / 2);
        for (var pair = 0; pair < height / 2; pair++)
        {
            var top = 2 * pair;
            var (row0, row1) = bottomUp ? (height - 1 - top, height - 2 - top) : (top, top + 1);
            var s0 = (uint*)(rgba + (long)row0 * width * 4);
            var s1 = (uint*)(rgba + (long)row1 * width * 4);
            var y0 = yuv + (long)top * width;
            var y1 = y0 + width;
            var u = uPlane + (long)pair * chromaWidth;
            var v = vPlane + (long)pair * chromaWidth;
            var done = UsesVectors && Avx2.IsSupported ? ConvertPairAvx2(s0, s1, y0, y1, u, v, width) : 0;
            for (var x = done / 2; x < chromaWidth; x++)
            {
                uint a = s0[2 * x], b = s0[2 * x + 1], c = s1[2 * x], d = s1[2 * x + 1];
                y0[2 * x] = Luma(a);
                y0[2 * x + 1] = Luma(b);
                y1[2 * x] = Luma(c);
                y1[2 * x + 1] = Luma(d);
                int r = (int)((a & 0xFF) + (b & 0xFF) + (c & 0xFF) + (d & 0xFF));
                int g = (int)(((a >> 8) & 0xFF) + ((b >> 8) & 0xFF) + ((c >> 8) & 0xFF) + ((d >> 8) & 0xFF));
                int bl = (int)(((a >> 16) & 0xFF) + ((b >> 16) & 0xFF) + ((c >> 16) & 0xFF) + ((d >> 16) & 0xFF));
                u[x] = (byte)((UR * r + UG * g + UB * bl + COffset) >> 18);
                v[x] = (byte)((VR * r + VG * g + VB * bl + COffset) >> 18);
            }
        }
    }

    /// <summary>
    /// Sixteen pixels of each of two rows at a time; returns how many pixels of the row it did.
    /// The channels are widened to 32-bit lanes, so the fixed-point sums are those of the
    /// pixel-by-pixel loop and both give the same bytes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe int ConvertPairAvx2(uint* s0, uint* s1, byte* y0, byte* y1, byte* u, byte* v, int width)
    {
        var x = 0;
        for (; x + 16 <= width; x += 16)
        {
            Vector256<uint> a0 = Avx.LoadVector256(s0 + x), a1 = Avx.LoadVector256(s0 + x + 8);
            Vector256<uint> b0 = Avx.LoadVector256(s1 + x), b1 = Avx.LoadVector256(s1 + x + 8);
            var lumaTop = Vector256.Narrow(Luma(a0), Luma(a1));
            var lumaBottom = Vector256.Narrow(Luma(b0), Luma(b1));
            var luma = Vector256.Narrow(lumaTop, lumaBottom).AsByte();
            luma.GetLower().Store(y0 + x);
            luma.GetUpper().Store(y1 + x);
            var r = BlockSums(Channel(a0, 0) + Channel(b0, 0), Channel(a1, 0) + Channel(b1, 0));
            var g = BlockSums(Channel(a0, 8) + Channel(b0, 8), Channel(a1, 8) + Channel(b1, 8));
            var b = BlockSums(Channel(a0, 16) + Channel(b0, 16), Channel(a1, 16) + Channel(b1, 16));
            var cb = (r * UR + g * UG + b * UB + Vector256.Create(COffset)) >> 18;
            var cr = (r * VR + g * VG + b * VB + Vector256.Create(COffset)) >> 18;
            var chroma = Vector256.Narrow(Vector256.Narrow(cb, cr), Vector256<short>.Zero).GetLower();
            *(ulong*)(u + x / 2) = chroma.AsUInt64().GetElement(0);
            *(ulong*)(v + x / 2) = chroma.AsUInt64().GetElement(1);
        }
        return x;
    }

    private static Vector256<int> Channel(Vector256<uint> pixels, int shift) =>
        ((pixels >> shift) & Vector256.Create(0xFFu)).AsInt32();

    private static Vector256<int> Luma(Vector256<uint> p) =>
        (Channel(p, 0) * YR + Channel(p, 8) * YG + Channel(p, 16) * YB + Vector256.Create(YOffset)) >> 16;

    /// <summary>Sums of neighbouring lanes, in order: the 2 × 2 block sums of sixteen columns whose two rows are already added.</summary>
    private static Vector256<int> BlockSums(Vector256<int> left, Vector256<int> right) =>
        Avx2.Permute4x64(Avx2.HorizontalAdd(left, right).AsInt64(), 0b11_01_10_00).AsInt32();

    private static byte Luma(uint p) =>
        (byte)((YR * (int)(p & 0xFF) + YG * (int)((p >> 8) & 0xFF) + YB * (int)((p >> 16) & 0xFF) + YOffset) >> 16);
}
