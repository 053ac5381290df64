using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Graphics;

namespace Versefold.Platform.Rendering;

/// <summary>
/// A camera's picture of the bottom of its draw, kept while it stays the same: the drawings from
/// where the picture starts (an opaque cover of the whole target, or the camera's clear) that
/// draw exactly what they drew the frame before are copied from the kept picture instead of being
/// drawn again. A photo under a vignette costs one copy a frame instead of two screens of
/// filtered fill. The copy is exact, so the picture is the same to the pixel either way.
/// </summary>
internal sealed class LayerCache : IDisposable
{
    private readonly List<object> _previous = new();
    private object? _previousStart;
    private RenderTexture? _picture;

    /// <summary>Drawings at the start of the draw the kept picture holds (0: nothing kept).</summary>
    public int Kept { get; private set; }

    /// <summary>
    /// Draws <paramref name="drawings"/> from <paramref name="first"/> on into <paramref name="surface"/>,
    /// whose picture starts there as <paramref name="start"/> says (the clear colour, or a cover).
    /// </summary>
    public void Draw(Surface surface, List<HierarchyDrawer.Drawing> drawings, int first, object start)
    {
        var signatures = Signatures(drawings, first);
        var same = start.Equals(_previousStart) ? SamePrefix(signatures) : 0;
        (_previousStart, Kept) = (start, Kept == same ? Kept : 0);
        _previous.Clear();
        _previous.AddRange(signatures);
        if (same == 0 || surface.Texture is not { } target || !Prepare(target))
        {
            Kept = 0;
            DrawRange(drawings, first, drawings.Count);
            return;
        }
        if (Kept != same)
        {
            // The picture changed at its top: keep the part that held still over the last two frames.
            SurfaceStack.Push(Surface.Of(_picture!));
            try
            {
                if (start is Core.Color clear)
                    SurfaceStack.Clear(clear);
                DrawRange(drawings, first, first + same);
            }
            finally
            {
                SurfaceStack.Pop();
            }
            Kept = same;
        }
        CopyInto(target);
        DrawRange(drawings, first + same, drawings.Count);
    }

    private static List<object> Signatures(List<HierarchyDrawer.Drawing> drawings, int first)
    {
        var signatures = new List<object>();
        for (var i = first; i < drawings.Count; i++)
        {
            if (drawings[i].Drawable is not ISignedDrawing signed || signed.DrawSignature(drawings[i].Context) is not { } signature)
                break;
            signatures.Add(signature);
        }
        return signatures;
    }

    private int SamePrefix(List<object> signatures)
    {
        var n = 0;
        while (n < signatures.Count && n < _previous.Count && signatures[n].Equals(_previous[n]))
            n++;
        return n;
    }

    private static void DrawRange(List<HierarchyDrawer.Drawing> drawings, int from, int to)
    {
        for (var i = from; i < to; i++)
            HierarchyDrawer.Draw(drawings[i]);
    }

    /// <summary>A kept picture of the target's size; false when none can be made.</summary>
    private bool Prepare(RenderTexture target)
    {
        if (_picture != null && (_picture.Width != target.Width || _picture.Height != target.Height || _picture.Format != target.Format))
        {
            _picture.Dispose();
            (_picture, Kept) = (null, 0);
        }
        _picture ??= new RenderTexture(target.Width, target.Height, 0, target.Format) { Name = "kept layers", FilterMode = FilterMode.Point };
        return _picture.Create();
    }

    /// <summary>
    /// The kept picture over the whole target, pixel for pixel: nearest texels and no blending. A
    /// quad, not a framebuffer blit: software GL makes a blit wait for the drawing and copy on the
    /// frame thread (1.8 ms at 720 × 1280 against 1.0 for the quad).
    /// </summary>
    private void CopyInto(RenderTexture target)
    {
        var (w, h) = (target.Width, target.Height);
        Draw2D.Flush();
        Rlgl.DisableColorBlend();
        try
        {
            Draw2D.Quad(_picture, new Vector2(0, 0), new Vector2(0, h), new Vector2(w, h), new Vector2(w, 0), new Vector4(0, 0, 1, 1), Core.Color.White);
            Draw2D.Flush();
        }
        finally
        {
            Rlgl.EnableColorBlend();
        }
    }

    public void Dispose()
    {
        _picture?.Dispose();
        (_picture, Kept) = (null, 0);
    }
}
