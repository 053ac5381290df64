namespace Versefold.Platform.Rendering;

/// <summary>
/// A drawable that can say, before drawing, everything its pixels depend on: two draws with equal
/// signatures paint the same pixels, so a camera may keep the picture instead of drawing again.
/// </summary>
public interface ISignedDrawing
{
    /// <summary>A value with value equality, or null when what it would draw cannot be told in advance.</summary>
    object? DrawSignature(RenderContext context);
}
