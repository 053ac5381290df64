/*
 * Builds one canvas of rich text, filled images, a rotated photo, mixed-script text and a slider,
 * renders it once and compares the pixels with a stored picture. UiScene owns the camera, canvas
 * and target, and the local Slider method assembles the one control made of several objects.
 * Positions and sizes are in the 720 × 1280 canvas units, twice the target's pixels, and they are
 * part of the expected picture.
 */
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.UI;
using Versefold.Tests.Platform.Rendering;

using Versefold.Tests.Platform.Renderers;
namespace Versefold.Tests.Platform.UI;

/// <summary>The UI layer drawn by a camera into a 360 × 640 target, compared with stored pictures.</summary>
[Collection(DrawingWindowCollection.Name)]
[Trait("Category", "Drawing")]
public class UiReferenceTests
{
    [Fact]
    public void Images_with_fills_text_in_several_scripts_and_a_slider()
    {
        using var s = new UiScene();
        var title = s.Add<RichText>("Title", 0, 560, 680, 120);
        (title.FontSize, title.Alignment) = (46, TextAnchor.MiddleCenter);
        title.Value = "<b>Versefold</b> <color=#ffb74d><i>lyrics</i></color>";

        // The order matters: the loop below gives the disc sprite to the first four entries, the
        // radial ones, and leaves the two linear fills without a sprite.
        var fills = new (FillMethod Method, int Origin, bool Clockwise, float Amount, string Colour)[]
        {
            (FillMethod.Radial360, 2, true, 0.72f, "#ff7a59"), (FillMethod.Radial360, 0, false, 0.35f, "#4fc3f7"),
            (FillMethod.Radial180, 0, true, 0.6f, "#aed581"), (FillMethod.Radial90, 0, true, 0.8f, "#ba68c8"),
            (FillMethod.Horizontal, 0, true, 0.6f, "#ffd54f"), (FillMethod.Vertical, 1, true, 0.45f, "#4db6ac"),
        };
        var disc = Sprite.Whole(TestPictures.Disc(256));
        for (var i = 0; i < fills.Length; i++)
        {
            var (method, origin, clockwise, amount, colour) = fills[i];
            // Three images to a row: i = 4 is column 1 of row 1, so it sits at x = 0 and y = 330 -
            // 230 = 100.
            var image = s.Add<Image>($"Fill {i}", -240 + (i % 3) * 240, 330 - (i / 3) * 230, 190, 190);
            (image.FillMethod, image.FillOrigin, image.FillClockwise, image.FillAmount) = (method, origin, clockwise, amount);
            image.Color = Color.FromHex(colour);
            if (i < 4)
                image.Sprite = disc;
        }

        var photo = s.Add<Image>("Photo", 0, -200, 300, 200);
        photo.Sprite = Sprite.Whole(TestPictures.Colourful(300, 200));
        photo.Transform.LocalRotationZ = 8;

        var lyric = s.Add<Text>("Lyric", 0, -390, 700, 140);
        (lyric.FontSize, lyric.Alignment) = (38, TextAnchor.MiddleCenter);
        // Cyrillic, Chinese and Arabic share one string, so a single line needs glyphs from
        // several scripts and runs in both directions.
        lyric.Value = "Привет · 你好世界 · مرحبا";

        Slider(s, -520, 0.65f);
        ReferencePicture.AssertMatches(s.Render(), s.Target.Width, s.Target.Height, "ui-layer", 0.995);
    }

    /// <summary>
    /// Builds the hierarchy by hand: the background carries the Slider component, and two stretched
    /// areas under it hold the fill and the handle.
    /// </summary>
    private static void Slider(UiScene s, float y, float value)
    {
        var background = s.Add<Image>("Slider", 0, y, 560, 16);
        background.Color = Color.FromHex("#3a4150");
        var slider = background.AddComponent<Slider>();
        // Created with zero size because Stretch then fits the area to its parent, the background.
        var fillArea = s.Rect("Fill Area", 0, 0, 0, 0, background.SceneObject);
        fillArea.RectTransform!.Stretch();
        var fill = s.Add<Image>("Fill", 0, 0, 0, 0, fillArea);
        fill.Color = Color.FromHex("#ff7a59");
        var handleArea = s.Rect("Handle Slide Area", 0, 0, 0, 0, background.SceneObject);
        handleArea.RectTransform!.Stretch();
        var handle = s.Add<Image>("Handle", 0, 0, 44, 44, handleArea);
        handle.Sprite = Sprite.Whole(TestPictures.Disc(128));
        (slider.FillRect, slider.HandleRect) = (fill.RectTransform, handle.RectTransform);
        fill.RectTransform!.SizeDelta = Vector2.Zero;
        // Replaces the 44 × 44 passed to Add, so this is the size delta that counts.
        handle.RectTransform!.SizeDelta = new Vector2(44, 16);
        // Set last, when the slider already knows both the fill and the handle rect.
        slider.Value = value;
    }
}
