namespace Versefold.Tests.Platform.Rendering;

/// <summary>
/// A rectangle of a picture, in pixels from its top-left corner, that must match its reference on
/// its own: the lyric area, the photo slot, the flare. A region's few pixels would otherwise drown
/// in the rest of the picture.
/// </summary>
public sealed record PictureRegion(string Name, int X, int Y, int Width, int Height)
{
    public int Pixels => Width * Height;

    public bool Fits(int pictureWidth, int pictureHeight) =>
        X >= 0 && Y >= 0 && Width > 0 && Height > 0 && X + Width <= pictureWidth && Y + Height <= pictureHeight;
}
