/*
 * Checks that SplashScreenScaler picks a canvas match value and a splash picture from the screen
 * size when it becomes active. Each row sets the static Screen, builds an inactive splash object,
 * wires it, and then activates it. The old screen size is restored at the end because other tests
 * share it.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.UI;
using Versefold.Shell;

namespace Versefold.Tests.App.Shell;

public class SplashScreenScalerTests
{
    /// <summary>
    /// In these rows the match value follows the height alone: below 1280 gives 0, exactly 1280
    /// gives 0.5, above gives 1. The picture follows the width alone: 1080 takes the largest, 720
    /// to 1079 the middle one, less the smallest. So 719 by 1280 keeps 0.5 but drops to "480".
    /// </summary>
    [Theory]
    [InlineData(720, 1279, 0f, "720")]
    [InlineData(720, 1280, 0.5f, "720")]
    [InlineData(720, 1281, 1f, "720")]
    [InlineData(719, 1280, 0.5f, "480")]
    [InlineData(1079, 1920, 1f, "720")]
    [InlineData(1080, 1920, 1f, "1080")]
    [InlineData(480, 854, 0f, "480")]
    public void Match_value_and_picture_follow_the_screen(int width, int height, float match, string picture)
    {
        using var f = new Versefold.Tests.Platform.EngineFixture();
        var (oldW, oldH) = (Screen.Width, Screen.Height);
        Screen.Width = width;
        Screen.Height = height;
        try
        {
            var root = new SceneObject("Splash", rect: true);
            // Kept inactive until the fields are set, since the scaler does its work on activation
            // and needs the image and sprites by then.
            root.SetActive(false);
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.MatchWidthOrHeight = 0.5f;
            var image = new SceneObject("Picture", rect: true, parent: root).AddComponent<Image>();
            var sprites = new Dictionary<string, Sprite>
            {
                ["480"] = Sprite.Whole(new Texture2D(4, 4)),
                ["720"] = Sprite.Whole(new Texture2D(4, 4)),
                ["1080"] = Sprite.Whole(new Texture2D(4, 4)),
            };
            var splash = root.AddComponent<SplashScreenScaler>();
            (splash._SplashImage, splash._480px, splash._720px, splash._1080px) = (image, sprites["480"], sprites["720"], sprites["1080"]);
            root.SetActive(true);

            Assert.Equal(match, scaler.MatchWidthOrHeight);
            Assert.Same(sprites[picture], image.Sprite);
        }
        finally
        {
            (Screen.Width, Screen.Height) = (oldW, oldH);
        }
    }
}
