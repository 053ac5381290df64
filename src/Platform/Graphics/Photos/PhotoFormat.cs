namespace Versefold.Platform.Graphics.Photos;

/// <summary>The photo file formats users bring, told apart by their first bytes.</summary>
internal enum PhotoFormat
{
    Jpeg,
    Png,
    Bmp,
    WebP,
    Gif,
}
