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
    private byte[] _pass = [];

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
        if (_pass.Length != w * h * 4)
            _pass = new byte[w * h * 4];
        Downsample(source, _pass, w, h);
        BoxBlur(_pass, _copy.Pixels, w, h);
        _copy.Apply();
        (_source, _sourceVersion, _factor) = (source, source.Version, factor);
        return _copy;
    }

    /// <summary>Each copy pixel: the mean of a grid of samples spread over its block of the source.</summary>
    private static void Downsample(Texture2D source, byte[] into, int w, int h)
    {
        var src = source.Pixels;
        var (sw, sh) = (source.Width, source.Height);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            int r = 0, g = 0, b = 0, a = 0;
            for (var j = 0; j < Samples; j++)
            {
                var sy = Math.Min(sh - 1, (int)((y + (j + 0.5f) / Samples) * sh / h));
                for (var i = 0; i < Samples; i++)
                {
                    var sx = Math.Min(sw - 1, (int)((x + (i + 0.5f) / Samples) * sw / w));
                    var p = (sy * sw + sx) * 4;
                    (r, g, b, a) = (r + src[p], g + src[p + 1], b + src[p + 2], a + src[p + 3]);
                }
            }
            const int n = Samples * Samples;
            var o = (y * w + x) * 4;
            (into[o], into[o + 1], into[o + 2], into[o + 3]) = ((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)(a / n));
        }
    }

    /// <summary>One 3 × 3 mean over the small copy (edges clamped), so its pixels no longer show as blocks.</summary>
    private static void BoxBlur(byte[] from, byte[] into, int w, int h)
    {
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        for (var c = 0; c < 4; c++)
        {
            var sum = 0;
            for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
                sum += from[(Math.Clamp(y + dy, 0, h - 1) * w + Math.Clamp(x + dx, 0, w - 1)) * 4 + c];
            into[(y * w + x) * 4 + c] = (byte)(sum / 9);
        }
    }
}
