namespace Versefold.Platform.Graphics.Photos;

/// <summary>
/// Shrinks RGBA pixels by area averaging: every output pixel is the mean of the source area it
/// covers, partly covered source pixels weighted by their share. Colours are weighted by alpha, so
/// transparent pixels do not darken the edges of what is opaque. Works a source row at a time and
/// keeps only two output rows of sums, so shrinking a huge picture needs little beyond the result.
/// </summary>
internal static class AreaScaler
{
    /// <summary>The size that fits <paramref name="maxSide"/> on the long side, keeping the aspect; the size itself when it fits.</summary>
    public static (int Width, int Height) Fit(int width, int height, int maxSide)
    {
        var longer = Math.Max(width, height);
        if (longer <= maxSide)
            return (width, height);
        var scale = (double)maxSide / longer;
        return (Math.Clamp((int)Math.Round(width * scale), 1, maxSide), Math.Clamp((int)Math.Round(height * scale), 1, maxSide));
    }

    public static byte[] Shrink(ReadOnlySpan<byte> rgba, int width, int height, int toWidth, int toHeight)
    {
        if (toWidth > width || toHeight > height || toWidth < 1 || toHeight < 1)
            throw new ArgumentException($"{width} × {height} cannot shrink to {toWidth} × {toHeight}");
        var output = new byte[toWidth * toHeight * 4];
        if (toWidth == width && toHeight == height)
        {
            rgba[..output.Length].CopyTo(output);
            return output;
        }
        var columns = Spans(width, toWidth);
        var row = new float[toWidth * 4];
        var current = new float[toWidth * 4];
        var next = new float[toWidth * 4];
        var rowScale = (double)height / toHeight;
        var area = (float)((double)width / toWidth * rowScale);
        var outY = 0;
        for (var y = 0; y < height && outY < toHeight; y++)
        {
            ShrinkRow(rgba.Slice(y * width * 4, width * 4), columns, row);
            // Source row y covers [y, y + 1); output row outY ends at (outY + 1) * rowScale.
            var end = (outY + 1) * rowScale;
            var inCurrent = (float)Math.Min(1.0, end - y);
            Accumulate(current, row, inCurrent);
            if (inCurrent < 1f)
                Accumulate(next, row, 1f - inCurrent);
            if (y + 1 >= end - 1e-9 || y == height - 1)
            {
                Store(current, area, output.AsSpan(outY * toWidth * 4, toWidth * 4));
                (current, next) = (next, current);
                Array.Clear(next);
                outY++;
            }
        }
        return output;
    }

    /// <summary>For each output column: the first source column, and the weight of every source column it covers.</summary>
    private static (int First, float[] Weights)[] Spans(int from, int to)
    {
        var scale = (double)from / to;
        var spans = new (int, float[])[to];
        for (var x = 0; x < to; x++)
        {
            var start = x * scale;
            var end = Math.Min(from, (x + 1) * scale);
            var first = (int)Math.Floor(start);
            var last = Math.Min(from - 1, (int)Math.Ceiling(end) - 1);
            var weights = new float[last - first + 1];
            for (var s = first; s <= last; s++)
                weights[s - first] = (float)(Math.Min(end, s + 1) - Math.Max(start, s));
            spans[x] = (first, weights);
        }
        return spans;
    }

    /// <summary>One source row to the output width, as alpha-weighted colour sums and alpha.</summary>
    private static void ShrinkRow(ReadOnlySpan<byte> source, (int First, float[] Weights)[] columns, float[] row)
    {
        for (var x = 0; x < columns.Length; x++)
        {
            var (first, weights) = columns[x];
            float r = 0, g = 0, b = 0, a = 0;
            for (var i = 0; i < weights.Length; i++)
            {
                var p = (first + i) * 4;
                var wa = weights[i] * source[p + 3];
                r += source[p] * wa;
                g += source[p + 1] * wa;
                b += source[p + 2] * wa;
                a += wa;
            }
            var o = x * 4;
            row[o] = r;
            row[o + 1] = g;
            row[o + 2] = b;
            row[o + 3] = a;
        }
    }

    private static void Accumulate(float[] sums, float[] row, float weight)
    {
        for (var i = 0; i < sums.Length; i++)
            sums[i] += row[i] * weight;
    }

    /// <summary>Sums to pixels: colour = colour sum / alpha sum; alpha = alpha sum / covered area.</summary>
    private static void Store(float[] sums, float area, Span<byte> pixels)
    {
        for (var x = 0; x < sums.Length; x += 4)
        {
            var alpha = sums[x + 3];
            if (alpha > 0)
            {
                pixels[x] = ToByte(sums[x] / alpha);
                pixels[x + 1] = ToByte(sums[x + 1] / alpha);
                pixels[x + 2] = ToByte(sums[x + 2] / alpha);
            }
            pixels[x + 3] = ToByte(alpha / area);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
}
