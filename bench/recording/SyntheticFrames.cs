namespace Versefold.Bench.Recording;

/// <summary>
/// A loop of frames that look like a template playing: a drifting two-colour gradient, a moving
/// bright disc and a band of fine grain, so the encoder has real work on every frame.
/// </summary>
public sealed class SyntheticFrames
{
    private readonly byte[][] _frames;

    public SyntheticFrames(int width, int height, int distinct)
    {
        Width = width;
        Height = height;
        _frames = Enumerable.Range(0, distinct).Select(i => Draw(width, height, i, distinct)).ToArray();
    }

    public int Width { get; }
    public int Height { get; }

    public byte[] this[int index] => _frames[index % _frames.Length];

    private static byte[] Draw(int w, int h, int index, int count)
    {
        var frame = new byte[w * h * 4];
        var random = new Random(index);
        var phase = index / (double)count;
        var (cx, cy, r) = (w * (0.2 + 0.6 * phase), h * 0.5, w * 0.15);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            var g = (x + y + phase * w) / (w + h) % 1.0;
            double red = 40 + 150 * g, green = 20 + 60 * (1 - g), blue = 90 + 120 * (1 - g);
            var d = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            if (d < r)
                (red, green, blue) = (255, 230, 200 - 100 * d / r);
            if (y > h * 0.8 && y < h * 0.9)
            {
                var grain = random.Next(-40, 40);
                (red, green, blue) = (red + grain, green + grain, blue + grain);
            }
            frame[i] = (byte)Math.Clamp(red, 0, 255);
            frame[i + 1] = (byte)Math.Clamp(green, 0, 255);
            frame[i + 2] = (byte)Math.Clamp(blue, 0, 255);
            frame[i + 3] = 255;
        }
        return frame;
    }
}
