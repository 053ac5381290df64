/*
 * Reverses the row order of a picture by moving whole rows, either on the way into a second buffer
 * or within one buffer through a pooled spare row.
 */
using System.Buffers;

namespace Versefold.Platform.Recording;

/// <summary>Row copies for frames whose row order differs from the encoder's.</summary>
internal static class FrameRows
{
    public static void Copy(ReadOnlySpan<byte> source, Span<byte> target, int rowBytes, bool flip)
    {
        if (!flip)
        {
            source.CopyTo(target);
            return;
        }
        var rows = source.Length / rowBytes;
        // With 3 rows, row 0 lands at 2 and row 1 stays at 1.
        for (var r = 0; r < rows; r++)
            source.Slice(r * rowBytes, rowBytes).CopyTo(target.Slice((rows - 1 - r) * rowBytes, rowBytes));
    }

    public static void FlipInPlace(Span<byte> frame, int rowBytes)
    {
        var spare = ArrayPool<byte>.Shared.Rent(rowBytes);
        // Rent may return a longer array, which would overrun the one-row slice in the last copy.
        var temp = spare.AsSpan(0, rowBytes);
        var rows = frame.Length / rowBytes;
        // An odd count leaves its middle row untouched.
        for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
        {
            var a = frame.Slice(top * rowBytes, rowBytes);
            var b = frame.Slice(bottom * rowBytes, rowBytes);
            a.CopyTo(temp);
            b.CopyTo(a);
            temp.CopyTo(b);
        }
        ArrayPool<byte>.Shared.Return(spare);
    }
}
