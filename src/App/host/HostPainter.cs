using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Typography;

namespace Versefold.Host;

/// <summary>
/// Draws the host's own panel straight into the window, in window pixels (origin top-left,
/// y down), after the app has drawn its screen: plain and rounded rectangles, and single lines
/// of text that end in "…" when they do not fit.
/// </summary>
public sealed class HostPainter
{
    private const int DiscSize = 64;
    private readonly Dictionary<TextLayoutSettings, TextLayout> _layouts = new();
    private readonly Texture2D _disc = Disc(DiscSize);

    public void Begin() => Draw2D.UseBlend(DrawBlend.Alpha);

    public void Rect(Rect r, Color color) => Quad(null, r, new Vector4(0, 0, 1, 1), color);

    /// <summary>A rectangle with quarter-circle corners of <paramref name="radius"/> pixels.</summary>
    public void RoundedRect(Rect r, float radius, Color color)
    {
        var k = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f);
        Rect(new Rect(r.X + k, r.Y, r.Width - 2 * k, r.Height), color);
        Rect(new Rect(r.X, r.Y + k, k, r.Height - 2 * k), color);
        Rect(new Rect(r.XMax - k, r.Y + k, k, r.Height - 2 * k), color);
        Quad(_disc, new Rect(r.X, r.Y, k, k), new Vector4(0, 0, 0.5f, 0.5f), color);
        Quad(_disc, new Rect(r.XMax - k, r.Y, k, k), new Vector4(0.5f, 0, 1, 0.5f), color);
        Quad(_disc, new Rect(r.X, r.YMax - k, k, k), new Vector4(0, 0.5f, 0.5f, 1), color);
        Quad(_disc, new Rect(r.XMax - k, r.YMax - k, k, k), new Vector4(0.5f, 0.5f, 1, 1), color);
    }

    public void Text(string text, Rect r, float size, Color color, TextAnchor align = TextAnchor.MiddleLeft, bool bold = false)
    {
        var layout = Layout(Fit(text, r.Width, size, bold), r, size, align, bold);
        var toWindow = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(r.X, r.Y, 0);
        var context = new RenderContext { TargetWidth = Screen.Width, TargetHeight = Screen.Height };
        GlyphPainter.Draw(new GraphicDraw(context, LocalRect(r), toWindow), layout, color);
        Begin();
    }

    public float Measure(string text, float size, bool bold = false) =>
        Layout(text, new Rect(0, 0, 0, 0), size, TextAnchor.UpperLeft, bold).Width;

    /// <summary>The text broken at spaces into at most <paramref name="maxLines"/> lines that fit the width; the last takes the rest.</summary>
    public IReadOnlyList<string> Lines(string text, float width, float size, int maxLines)
    {
        var lines = new List<string>();
        var words = text.Split(' ');
        var line = "";
        for (var i = 0; i < words.Length; i++)
        {
            var longer = line.Length == 0 ? words[i] : line + " " + words[i];
            if (line.Length > 0 && Measure(longer, size) > width && lines.Count < maxLines - 1)
            {
                lines.Add(line);
                line = words[i];
            }
            else
                line = longer;
        }
        lines.Add(line);
        return lines;
    }

    /// <summary>The text, shortened from the middle with "…" until it fits the width (file names keep their ends).</summary>
    private string Fit(string text, float width, float size, bool bold)
    {
        if (width <= 0 || Measure(text, size, bold) <= width)
            return text;
        for (var keep = text.Length - 1; keep > 1; keep--)
        {
            var head = keep / 2;
            var candidate = text[..head] + "…" + text[(text.Length - (keep - head))..];
            if (Measure(candidate, size, bold) <= width)
                return candidate;
        }
        return "…";
    }

    private TextLayout Layout(string text, Rect r, float size, TextAnchor align, bool bold)
    {
        var settings = new TextLayoutSettings { Text = text, Size = size, Alignment = align, Bold = bold, Wrap = false, Rect = LocalRect(r) };
        if (!_layouts.TryGetValue(settings, out var layout))
        {
            if (_layouts.Count > 512)
                _layouts.Clear();
            _layouts[settings] = layout = TextLayout.Build(settings);
        }
        return layout;
    }

    /// <summary>The rectangle in its own space: top-left at the origin, y up.</summary>
    private static Rect LocalRect(Rect r) => new(0, -r.Height, r.Width, r.Height);

    private static void Quad(Texture? texture, Rect r, Vector4 uv, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0)
            return;
        Draw2D.Quad(texture, new Vector2(r.X, r.Y), new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.Y), uv, color);
    }

    /// <summary>A white disc with a one-pixel soft edge.</summary>
    private static Texture2D Disc(int size)
    {
        var texture = new Texture2D(size, size) { Name = "host disc" };
        var centre = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                var a = Math.Clamp(size / 2f - d, 0f, 1f);
                var i = (y * size + x) * 4;
                (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]) = (255, 255, 255, (byte)(a * 255));
            }
        texture.Apply();
        return texture;
    }
}
