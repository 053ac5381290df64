using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Rendering;

namespace Versefold.Tests.Platform.Renderers;

/// <summary>
/// Draws into a render texture and reads it back top-down, for comparison with a reference
/// picture (<see cref="Rendering.ReferencePicture"/>).
/// </summary>
public static class RenderCapture
{
    /// <summary>A view of the world centred on <paramref name="viewCentre"/>, one world unit per pixel unless scaled.</summary>
    public static RenderContext Context(int width, int height, Vector2 viewCentre = default, float pixelsPerUnit = 1f) => new()
    {
        TargetWidth = width,
        TargetHeight = height,
        PixelsPerUnit = pixelsPerUnit,
        WorldToTarget = Matrix4x4.CreateTranslation(-viewCentre.X, -viewCentre.Y, 0f)
            * Matrix4x4.CreateScale(pixelsPerUnit, -pixelsPerUnit, 1f)
            * Matrix4x4.CreateTranslation(width * 0.5f, height * 0.5f, 0f),
    };

    /// <summary>RGBA rows, top row first, of what <paramref name="draw"/> leaves on a black target.</summary>
    public static unsafe byte[] Capture(RenderContext context, Action<RenderContext> draw)
    {
        var target = Raylib.LoadRenderTexture(context.TargetWidth, context.TargetHeight);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            draw(context);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(&image);
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            if (image.Width != context.TargetWidth || image.Height != context.TargetHeight)
                throw new InvalidOperationException($"DEBUG capture {image.Width}x{image.Height} fmt {image.Format} for {context.TargetWidth}x{context.TargetHeight}, target id {target.Id} tex {target.Texture.Id} {target.Texture.Width}x{target.Texture.Height}");
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            Raylib.UnloadImage(image);
            return bytes;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
