namespace Versefold.Platform.Graphics;

/// <summary>
/// A much smaller, box-filtered copy of a texture, redone whenever the source changes. Drawn
/// back at the source's size with bilinear filtering it reads as a strong blur, for a fraction
/// of what a blur over every pixel would cost.
/// </summary>
internal sealed class SoftCopy
{
    /// <summary>Samples per block side: the copy averages a grid of them, not every pixel.</summary>
    private const int Samples = 4;

    private Texture2D? _copy;
    private Texture2D? _source;
    private int _sourceVersion = -1;
    private int _factor;
    private int _sourceWidth;
    private int _sourceHeight;
    private byte[] _pass = [];
    private byte[] _across = [];
    private int[] _columns = [];
    private int[] _rows = [];

    /// <param name="factor">how many source pixels one copy pixel stands for, along each side</param>
    public Texture2D Of(Texture2D source, int factor)
    {
        if (_copy != null && source == _source && source.Version == _sourceVersion && factor == _factor)
            return _copy;
        var (w, h) = (Math.Max(1, source.Width / factor), Math.Max(1, source.Height / factor));
        if (_copy == null)
            _copy = new Texture2D(w, h) { Name = source.Name + " (soft)" };
        else if (_copy.Width != w || _copy.Height != h)
            _copy.Reinitialize(w, h);
        if (source.Width != _sourceWidth || source.Height != _sourceHeight || factor != _factor)
            Resize(source, w, h);
        Downsample(source, _pass, w, h);
        Mean(_pass, _across, w, h, 4, w * 4);
        Mean(_across, _copy.Pixels, h, w, w * 4, 4);
        _copy.Apply();
        (_source, _sourceVersion, _factor) = (source, source.Version, factor);
        return _copy;
    }

    private void Resize(Texture2D source, int w, int h)
    {
        (_pass, _across) = (new byte[w * h * 4], new byte[w * h * 4]);
        (_columns, _rows) = (SamplePlaces(source.Width, w), SamplePlaces(source.Height, h));
        (_sourceWidth, _sourceHeight) = (source.Width, source.Height);
    }

    /// <summary>Each copy pixel: the mean of a grid of samples spread over its block of the source.</summary>
    private void Downsample(Texture2D source, byte[] into, int w, int h)
    {
        var (src, columns, rows) = (source.Pixels, _columns, _rows);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            int r = 0, g = 0, b = 0, a = 0;
            for (var j = 0; j < Samples; j++)
            {
                var row = rows[y * Samples + j] * source.Width;
                for (var i = 0; i < Samples; i++)
                {
                    var p = (row + columns[x * Samples + i]) * 4;
                    r += src[p];
                    g += src[p + 1];
                    b += src[p + 2];
                    a += src[p + 3];
                }
            }
            const int n = Samples * Samples;
            var o = (y * w + x) * 4;
            into[o] = (byte)(r / n);
            into[o + 1] = (byte)(g / n);
            into[o + 2] = (byte)(b / n);
            into[o + 3] = (byte)(a / n);
        }
    }

    /// <summary>Source positions of the samples along one side, <see cref="Samples"/> per copy pixel.</summary>
    private static int[] SamplePlaces(int sourceSide, int copySide)
    {
        var places = new int[copySide * Samples];
        for (var k = 0; k < places.Length; k++)
            places[k] = Math.Min(sourceSide - 1, (int)((k + 0.5f) * sourceSide / places.Length));
        return places;
    }

    /// <summary>
    /// Mean of each value and its two neighbours <paramref name="step"/> bytes away, along lines of
    /// <paramref name="length"/> values (ends clamped). Across, then down: a 3 × 3 mean over the
    /// small copy, so its pixels no longer show as blocks.
    /// </summary>
    private static void Mean(byte[] from, byte[] into, int length, int lines, int step, int lineStep)
    {
        for (var line = 0; line < lines; line++)
        for (var c = 0; c < 4; c++)
        {
            var first = line * lineStep + c;
            for (var k = 0; k < length; k++)
            {
                var at = first + k * step;
                var before = k > 0 ? at - step : at;
                var after = k < length - 1 ? at + step : at;
                into[at] = (byte)((from[before] + from[at] + from[after]) / 3);
            }
        }
    }
}
