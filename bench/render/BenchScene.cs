/*
 * Builds a repeatable UI scene for measuring frame rate, then changes some of its texts as frames
 * pass. Build makes a camera canvas whose groups each hold ten elements and one looping animator,
 * and a screen canvas that shows the texture the camera draws into. Element and Lyrics collect
 * their text components in lists, and BeforeFrame rewrites those from the frame number alone, so
 * it expects a counter that rises by one from zero.
 */
using System.Numerics;
using Versefold.Platform.Animation;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI;
using Versefold.Platform.UI.Effects;

namespace Versefold.Bench.Render;

/// <summary>
/// The measured scene: 500 animated UI elements of 40 to 110 canvas units (a fifth of them texts
/// in several scripts, one in twenty a radial fill, one in twenty a gradient, the rest sprites
/// and shapes, some filled straight), moved by 50 looping animators, under a template camera; a
/// screen canvas shows the camera's target.
/// </summary>
public sealed class BenchScene
{
    /// <summary>
    /// Element picks a kind by number modulo 20, so 50 groups of 10 give 25 full rounds, and with 4
    /// texts in a round 100 texts.
    /// </summary>
    private const int Groups = 50;
    private const int PerGroup = 10;

    private static readonly string[] Lines =
    [
        "Every beat a heartbeat", "Tanzen bis zum Morgen", "Je t'attendrai", "Мы будем петь всю ночь",
        "我们一起唱这首歌", "마음을 열어", "سنغني معا", "Ela dança no escuro",
    ];

    /// <summary>Lyric lines of about 40 characters in the scripts songs are sung in.</summary>
    private static readonly string[] LyricLines =
    [
        "नमस्ते दुनिया क्षत्रिय गीत गाओ साथ में", "สวัสดีชาวโลก เราจะร้องเพลงด้วยกัน", "لا إله إلا الله نغني معا ١٢٣ 2024",
        "こんにちは世界、一緒に歌を歌おう", "আমার সোনার বাংলা আমি তোমায় ভালোবাসি", "வணக்கம் உலகம் நாம் பாடுவோம்",
        "שלום World עולם נשיר יחד", "Tiếng Việt: Người ấy đã về 🎵😀", "안녕하세요 세계 함께 노래해요", "office AV To Wave ffi",
    ];

    private readonly List<Text> _texts = new();
    private readonly List<Text> _lyrics = new();
    private int _elements;

    private BenchScene() { }

    /// <param name="lyrics">Four large lyric lines over the scene, each changing to a new line every second.</param>
    public static BenchScene Build(RenderTexture target, bool lyrics = false)
    {
        var scene = new BenchScene();
        var camera = new SceneObject("Template").AddComponent<Camera>();
        (camera.TargetTexture, camera.BackgroundColor) = (target, Color.FromHex("#14161c"));
        var canvas = Canvas("Template canvas", RenderMode.ScreenSpaceCamera, camera);
        var disc = Sprite.Whole(Disc(128));
        // One seeded generator runs through the groups in order, so layout, colours and paths
        // repeat from run to run. An added, removed or moved draw shifts the values drawn after it
        // and makes results hard to compare.
        var random = new Random(7);
        for (var g = 0; g < Groups; g++)
            scene.Group(canvas, g, disc, random);
        if (lyrics)
            scene.Lyrics(canvas);
        var screen = Canvas("Preview canvas", RenderMode.ScreenSpaceOverlay, null);
        var preview = new SceneObject("Preview", rect: true, parent: screen);
        preview.RectTransform!.Stretch();
        preview.AddComponent<RawImage>().Texture = target;
        return scene;
    }

    public string Describe() => $"{_elements} animated UI elements in {Groups} animated groups ({_texts.Count} texts)" +
        (_lyrics.Count > 0 ? $", {_lyrics.Count} lyric lines changing every second" : "");

    /// <summary>Lyric lines change now and then, as they do while a song plays.</summary>
    public void BeforeFrame(int frame)
    {
        // One text changes every 30 frames, in turn: frame 60 gives text 2 the line at index 2,
        // followed by 60. The number keeps the strings new although the lines repeat. The count
        // check avoids a remainder by zero.
        if (frame % 30 == 0 && _texts.Count > 0)
            _texts[frame / 30 % _texts.Count].Value = Lines[frame / 30 % Lines.Length] + " " + frame;
        if (frame % 60 == 0)
            for (var i = 0; i < _lyrics.Count; i++)
                _lyrics[i].Value = LyricLines[(frame / 60 + i * 3) % LyricLines.Length] + " " + frame / 60;
    }

    private void Lyrics(SceneObject canvas)
    {
        // Heights run 360, 120, -120 and -360. The text set here lasts only until BeforeFrame(0),
        // which already assigns new lines.
        for (var i = 0; i < 4; i++)
        {
            var obj = new SceneObject($"Lyric {i}", rect: true, parent: canvas);
            (obj.RectTransform!.SizeDelta, obj.RectTransform.AnchoredPosition) = (new Vector2(680, 150), new Vector2(0, 360 - i * 240));
            var text = obj.AddComponent<Text>();
            (text.Value, text.FontSize, text.Alignment, text.Color) = (LyricLines[i], 52, TextAnchor.MiddleCenter, Color.White);
            _lyrics.Add(text);
        }
    }

    private static SceneObject Canvas(string name, RenderMode mode, Camera? camera)
    {
        var obj = new SceneObject(name, rect: true);
        var canvas = obj.AddComponent<Canvas>();
        (canvas.RenderMode, canvas.WorldCamera) = (mode, camera);
        obj.AddComponent<CanvasScaler>();
        return obj;
    }

    private void Group(SceneObject canvas, int index, Sprite disc, Random random)
    {
        var group = new SceneObject($"Group {index}", rect: true, parent: canvas);
        group.RectTransform!.AnchoredPosition = new Vector2(random.Next(-300, 300), random.Next(-580, 580));
        var tracks = new List<AnimationTrack>();
        for (var i = 0; i < PerGroup; i++)
        {
            var element = Element(group, index * PerGroup + i, disc, random);
            // Position takes two values per key, and a spread of 120 keeps each within 60 units of
            // zero. The other tracks pass 0 because their key values are fixed in Track.
            tracks.Add(Track(element.Name, AnimatedProperty.AnchoredPosition, random, 2, 120));
            tracks.Add(Track(element.Name, i % 2 == 0 ? AnimatedProperty.Rotation : AnimatedProperty.Scale, random, 1, 0));
            tracks.Add(Track(element.Name, i % 3 == 0 ? AnimatedProperty.FillAmount : AnimatedProperty.Alpha, random, 1, 0));
            _elements++;
        }
        // Lengths cycle through 2, 2.4, 2.8, 3.2 and 3.6 seconds, so the groups do not all restart
        // together. None is shorter than the last key's time of 2 seconds.
        var state = new AnimatorState { Name = "Loop", Loop = true, Length = 2f + index % 5 * 0.4f, Tracks = tracks };
        group.AddComponent<Animator>().Controller = new AnimatorController { States = [state] };
    }

    private SceneObject Element(SceneObject group, int n, Sprite disc, Random random)
    {
        var obj = new SceneObject($"E{n}", rect: true, parent: group);
        // Size and colour are drawn for every kind, even for texts, which then replace the size,
        // so the choice of kind does not disturb the random sequence.
        obj.RectTransform!.SizeDelta = new Vector2(random.Next(40, 110), random.Next(40, 110));
        var colour = new Color(0.4f + 0.6f * random.NextSingle(), 0.4f + 0.6f * random.NextSingle(), 0.4f + 0.6f * random.NextSingle(), 0.9f);
        switch (n % 20)
        {
            case 0 or 1 or 10 or 11:
                obj.RectTransform.SizeDelta = new Vector2(320, 60);
                var text = obj.AddComponent<Text>();
                (text.Value, text.FontSize, text.Alignment, text.Color) = (Lines[n % Lines.Length], 30, TextAnchor.MiddleCenter, colour);
                _texts.Add(text);
                break;
            case 2:
                var radial = obj.AddComponent<Image>();
                (radial.Sprite, radial.Color, radial.FillMethod) = (disc, colour, FillMethod.Radial360);
                break;
            case 3:
                obj.AddComponent<Image>().Color = colour;
                var gradient = obj.AddComponent<UIGradient>();
                (gradient.Direction, gradient.Color1, gradient.Color2) = (UIGradientDirection.Angle, colour, Color.White);
                break;
            default:
                var image = obj.AddComponent<Image>();
                (image.Sprite, image.Color) = (n % 2 == 0 ? disc : null, colour);
                break;
        }
        return obj;
    }

    private static AnimationTrack Track(string path, AnimatedProperty property, Random random, int values, float spread)
    {
        // Five keys at 0, 0.5, 1, 1.5 and 2 seconds, each holding the time and then its values.
        // Rotation runs from 0 to 360, and scale, alpha and fill end on the value they began with,
        // so their loops close without a jump.
        var keys = new List<float[]>();
        for (var k = 0; k <= 4; k++)
        {
            var key = new float[values + 1];
            key[0] = k * 0.5f;
            for (var v = 1; v <= values; v++)
                key[v] = property switch
                {
                    AnimatedProperty.Rotation => k * 90f,
                    AnimatedProperty.Scale => 0.7f + 0.3f * (k % 2),
                    AnimatedProperty.Alpha or AnimatedProperty.FillAmount => k % 2 == 0 ? 1f : 0.35f,
                    _ => (random.NextSingle() - 0.5f) * spread,
                };
            keys.Add(key);
        }
        return new AnimationTrack { Path = path, Property = property, Ease = Ease.EaseInOut, Keys = keys };
    }

    private static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size, mipChain: true);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Distance is taken from the pixel's centre. For size 128, alpha is 1 up to 62
                // pixels from the middle and reaches 0 at 63, a soft edge one pixel wide that
                // stays inside the texture.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                var i = (y * size + x) * 4;
                // Colour stays white even where alpha is 0, so filtering at the rim mixes in no
                // dark pixels and the element's tint sets the colour.
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = ColorBytes.Channel(Math.Clamp(size / 2f - 1 - d, 0f, 1f));
            }
        t.Apply();
        return t;
    }
}
