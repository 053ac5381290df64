using StbImageSharp;

namespace Versefold.Platform.Graphics;

/// <summary>
/// Decodes image file bytes (PNG, JPEG, BMP, TGA, GIF's first frame) to RGBA. The size in the
/// header is checked before any pixel is decoded, and a JPEG's EXIF orientation is applied so
/// phone photos stand the right way up.
/// </summary>
public static class ImageDecoder
{
    public const int MaxSide = 16384;
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>
    /// A user's photo, ready for a texture: safe to call off the frame thread.
    /// </summary>
    /// <exception cref="InvalidDataException">not an image, or larger than the caps</exception>
    public static DecodedImage DecodePhoto(byte[] bytes) => Decode(bytes);

    /// <exception cref="InvalidDataException">not an image, or larger than the caps</exception>
    public static DecodedImage Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var info = ReadInfo(bytes);
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide ||
            (long)info.Width * info.Height > MaxPixels)
            throw new InvalidDataException($"image of {info.Width} × {info.Height} pixels is larger than allowed");
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the image could not be decoded: {e.Message}", e);
        }
        var hasAlpha = info.ColorComponents is ColorComponents.RedGreenBlueAlpha or ColorComponents.GreyAlpha;
        var image = new DecodedImage(result.Width, result.Height, result.Data, hasAlpha);
        return ExifOrientation.Apply(image, ExifOrientation.Read(bytes));
    }

    private static ImageInfo ReadInfo(byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return ImageInfo.FromStream(stream) ?? throw new InvalidDataException("the data is not an image in a known format");
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"the image header could not be read: {e.Message}", e);
        }
    }
}
