/*
 * Adjusts the splash scene once, in Awake, and skips the canvas scaler or the image if it is
 * missing.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.UI;

namespace Versefold.Shell;

/// <summary>Fits the splash canvas to the screen and picks the splash picture made for its width.</summary>
public sealed class SplashScreenScaler : Component
{
    public Image? _SplashImage;
    public Sprite? _480px;
    public Sprite? _720px;
    public Sprite? _1080px;

    public override void Awake()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null)
        {
            // At exactly 1280 the scaler keeps its own setting; 1279 gives 0 and 1281 gives 1.
            if (Screen.Height < 1280)
                scaler.MatchWidthOrHeight = 0;
            else if (Screen.Height > 1280)
                scaler.MatchWidthOrHeight = 1;
        }
        // Width 719 takes the first sprite, 720 to 1079 the second, 1080 and up the third.
        var picture = Screen.Width <= 719 ? _480px : Screen.Width <= 1079 ? _720px : _1080px;
        if (_SplashImage != null)
            _SplashImage.Sprite = picture;
    }
}
