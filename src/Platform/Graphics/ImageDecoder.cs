using StbImageSharp;
using Versefold.Platform.Graphics.Photos;

namespace Versefold.Platform.Graphics;

/// <summary>
/// Decodes image file bytes to RGBA: <see cref="Decode"/> for the app's own pictures (PNG, JPEG,
/// BMP, TGA, GIF's first frame) at their full size, <see cref="DecodePhoto"/> for users' photos.
/// The size in the header is checked before any pixel is decoded, and the EXIF orientation is
/// applied so phone photos stand the right way up.
/// </summary>
public static class ImageDecoder
{
    public const int MaxSide = 16384;

    /// <summary>The largest image file read at all.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>The long side of a decoded photo: larger photos are shrunk to it.</summary>
    public const int MaxPhotoSide = 2048;

    /// <summary>
    /// A JPEG larger than this (long side) is decoded by ffmpeg: measured here, ffmpeg decodes and
    /// shrinks a 12 MP JPEG in about half the time of the managed decoder, and at a fraction of its
    /// size ("-lowres") a 40 MP one takes it a few tens of megabytes instead of hundreds.
    /// </summary>
    public const int LargeJpegSide = MaxPhotoSide;

    /// <summary>The largest JPEG taken at all (a 200 MP phone photo fits): ffmpeg never holds it whole.</summary>
    public const long MaxJpegPixels = 256L * 1024 * 1024;

    /// <summary>
    /// A user's photo (JPEG, PNG, BMP, WebP, GIF's first frame), ready for a texture: at most
    /// <see cref="MaxPhotoSide"/> on the long side (shrunk by area averaging), turned the way its
    /// EXIF orientation says. Every check happens before the pixels are decoded, so a header that
    /// claims a huge size costs nothing. Safe to call from several threads at once.
    /// </summary>
    /// <exception cref="InvalidDataException">not a photo, cut short, too large, or undecodable</exception>
    public static DecodedImage DecodePhoto(byte[] bytes)
    {
        var file = PhotoFile.Inspect(bytes);
        var (width, height) = AreaScaler.Fit(file.Width, file.Height, MaxPhotoSide);
        var rgba = file.IsLargeJpeg || file.Format == PhotoFormat.WebP || NeedsShrinkingOutside(file)
            ? FfmpegPhotoDecoder.Decode(bytes, file, width, height)
            : ShrinkManaged(bytes, file, width, height);
        var image = new DecodedImage(width, height, rgba, HasTransparency(rgba));
        return ExifOrientation.Apply(image, file.Orientation);
    }

    /// <summary>The photo's size as its header gives it, with every check <see cref="DecodePhoto"/> makes before decoding.</summary>
    /// <exception cref="InvalidDataException">not a photo, cut short, or too large</exception>
    public static (int Width, int Height) InspectPhoto(byte[] bytes)
    {
        var file = PhotoFile.Inspect(bytes);
        return (file.Width, file.Height);
    }

    /// <summary>
    /// A picture this large (PNG, BMP, GIF…) held whole would cost the app hundreds of megabytes
    /// (an 8000 × 8000 PNG: 256 MB of pixels before shrinking): ffmpeg decodes and shrinks it in
    /// its own process and hands back only the small picture.
    /// </summary>
    public const long LargeManagedPixels = 24L * 1024 * 1024;

    private static bool NeedsShrinkingOutside(PhotoFile file) =>
        (long)file.Width * file.Height > LargeManagedPixels && file.Format is PhotoFormat.Png or PhotoFormat.Bmp or PhotoFormat.Gif;

    private static byte[] ShrinkManaged(byte[] bytes, PhotoFile file, int width, int height)
    {
        var full = DecodePixels(bytes);
        if (full.Width != file.Width || full.Height != file.Height)
            throw new InvalidDataException($"the picture is {full.Width} × {full.Height}, not the {file.Width} × {file.Height} its header says");
        return (width, height) == (full.Width, full.Height)
            ? full.Data
            : AreaScaler.Shrink(full.Data, full.Width, full.Height, width, height);
    }

    private static bool HasTransparency(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255)
                return true;
        return false;
    }

    /// <exception cref="InvalidDataException">not an image, or larger than the caps</exception>
    public static DecodedImage Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var info = ReadInfo(bytes);
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide ||
            (long)info.Width * info.Height > MaxPixels)
            throw new InvalidDataException($"image of {info.Width} × {info.Height} pixels is larger than allowed");
        var result = DecodePixels(bytes);
        var hasAlpha = info.ColorComponents is ColorComponents.RedGreenBlueAlpha or ColorComponents.GreyAlpha;
        var image = new DecodedImage(result.Width, result.Height, result.Data, hasAlpha);
        return ExifOrientation.Apply(image, ExifOrientation.Read(bytes));
    }

    private static ImageResult DecodePixels(byte[] bytes)
    {
        try
        {
            return ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the image could not be decoded: {e.Message}", e);
        }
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
