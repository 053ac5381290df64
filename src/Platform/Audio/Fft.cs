/*
 * Computes an unscaled forward complex FFT directly in the caller's two buffers. The constructor
 * fills a bit-reversal table and the twiddle factors, which Forward only reads. Forward reorders
 * the input by that table, then merges blocks of doubling size until one spans the whole length.
 */
namespace Versefold.Platform.Audio;

/// <summary>
/// In-place iterative radix-2 FFT of one fixed power-of-two length. Tables are built once, so a
/// transform allocates nothing.
/// </summary>
internal sealed class Fft
{
    private readonly int[] _reversed;
    private readonly float[] _cos;
    private readonly float[] _sin;

    public Fft(int length)
    {
        if (length < 2 || (length & (length - 1)) != 0)
            throw new ArgumentException("the FFT length must be a power of two", nameof(length));
        Length = length;
        _reversed = new int[length];
        var bits = System.Numerics.BitOperations.Log2((uint)length);
        // Reversing all 32 bits leaves the wanted bits at the top, so the shift brings them down:
        // for length 8, index 1 (001) maps to 4 (100).
        for (var i = 0; i < length; i++)
            _reversed[i] = (int)(ReverseBits((uint)i) >> (32 - bits));
        _cos = new float[length / 2];
        _sin = new float[length / 2];
        for (var i = 0; i < length / 2; i++)
        {
            _cos[i] = (float)Math.Cos(-2 * Math.PI * i / length);
            _sin[i] = (float)Math.Sin(-2 * Math.PI * i / length);
        }
    }

    public int Length { get; }

    /// <summary>Forward transform of (re, im), both of <see cref="Length"/> entries, in place.</summary>
    public void Forward(Span<float> re, Span<float> im)
    {
        var n = Length;
        for (var i = 0; i < n; i++)
        {
            var j = _reversed[i];
            // Swapping only when j is larger handles each pair once; a second swap would undo the
            // first.
            if (j > i)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var size = 2; size <= n; size <<= 1)
        {
            var half = size >> 1;
            // One table serves all sizes by skipping entries: with n = 8 and size = 4, t takes 0
            // and 2, the angles 0 and −90 degrees.
            var stride = n / size;
            for (var start = 0; start < n; start += size)
            {
                for (int k = 0, t = 0; k < half; k++, t += stride)
                {
                    var a = start + k;
                    var b = a + half;
                    var wr = _cos[t];
                    var wi = _sin[t];
                    var xr = re[b] * wr - im[b] * wi;
                    var xi = re[b] * wi + im[b] * wr;
                    // The b entries are written first because they need the old values at a.
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
            }
        }
    }

    private static uint ReverseBits(uint v)
    {
        v = ((v >> 1) & 0x55555555) | ((v & 0x55555555) << 1);
        v = ((v >> 2) & 0x33333333) | ((v & 0x33333333) << 2);
        v = ((v >> 4) & 0x0F0F0F0F) | ((v & 0x0F0F0F0F) << 4);
        v = ((v >> 8) & 0x00FF00FF) | ((v & 0x00FF00FF) << 8);
        return (v >> 16) | (v << 16);
    }
}
