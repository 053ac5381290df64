using System.Numerics;
using Raylib_cs;
using Versefold.Platform.Graphics;

namespace Versefold.Platform.Rendering;

/// <summary>
/// A camera's picture of the bottom of its draw, kept while it stays the same: the drawings from
/// where the picture starts (an opaque cover of the whole target, or the camera's clear) that
/// have drawn exactly the same for a few frames are copied from the kept picture instead of being
/// drawn again, and a kept layer that changes is drawn anew in the frame it changes. A photo
/// under a vignette costs one copy a frame instead of two screens of filtered fill; under software
/// GL, where the copy is itself a screen of fill, the picture's pixels are kept on the side and put
/// into the target before the camera draws (a copy of memory). Either way is exact, so the picture
/// is the same to the pixel as drawing every layer.
/// </summary>
internal sealed class LayerCache : IDisposable
{
    /// <summary>
    /// Frames in a row that more layers than the picture holds must draw the same before the
    /// picture takes them in. Taking a layer in costs drawing the whole picture again, and so does
    /// letting it go when it changes: a light leak that holds still for a frame between beats
    /// would otherwise cost two redraws of the photo under it every beat.
    /// </summary>
    internal const int GrowAfter = 8;

    private readonly List<object> _previous = new();
    private object? _previousStart;
    private RenderTexture? _picture;

    /// <summary>Frames in a row in which more layers than kept drew the same, and the fewest of them in any of those frames.</summary>
    private (int Frames, int Layers) _stiller;

    /// <summary>The kept picture's pixels as its target stores them, under software GL; current while <see cref="_pixelsCurrent"/>.</summary>
    private byte[]? _pixels;
    private bool _pixelsCurrent;

    /// <summary>Drawings at the start of the draw the kept picture holds (0: nothing kept).</summary>
    public int Kept { get; private set; }

    /// <summary>Frames in which the kept picture went into the target as pixels instead of a clear and a copy.</summary>
    internal int Uploads { get; private set; }

    /// <summary>
    /// Before the camera binds <paramref name="target"/> and clears it to <paramref name="clear"/>:
    /// under software GL, puts the picture kept in the last frame into the target as pixels, when
    /// that picture started from the same clear or from a cover (which hides the clear). A copy of
    /// memory instead of a screen of software fill for the copy (6 ms of CPU a frame at
    /// 720 × 1280). True when done: the camera then leaves out its clear, and <see cref="Draw"/> its
    /// copy while the same layers are kept.
    /// </summary>
    public bool TryUpload(RenderTexture target, Core.Color clear)
    {
        if (Kept == 0 || !_pixelsCurrent || _pixels == null || (_previousStart is Core.Color start && !start.Equals(clear)) ||
            _pixels.Length != target.Width * target.Height * 4 || !target.IsCreated)
            return false;
        target.WaitForRead();
        target.WriteStored(_pixels);
        Uploads++;
        return true;
    }

    /// <summary>
    /// Draws <paramref name="drawings"/> from <paramref name="first"/> on into <paramref name="surface"/>,
    /// whose picture starts there as <paramref name="start"/> says (the clear colour, or a cover);
    /// <paramref name="uploaded"/> when <see cref="TryUpload"/> put the last kept picture there instead
    /// of the clear, and nothing has been drawn over it since.
    /// </summary>
    public void Draw(Surface surface, List<HierarchyDrawer.Drawing> drawings, int first, object start, bool uploaded = false)
    {
        var signatures = Signatures(drawings, first);
        var keep = ToKeep(start.Equals(_previousStart) ? SamePrefix(signatures) : 0);
        _previousStart = start;
        _previous.Clear();
        _previous.AddRange(signatures);
        if (keep == 0 || surface.Texture is not { } target || !Prepare(target))
        {
            Kept = 0;
            if (uploaded && start is Core.Color cleared)
                SurfaceStack.Clear(cleared);
            DrawRange(drawings, first, drawings.Count);
            return;
        }
        var redrawn = Kept != keep;
        if (redrawn)
        {
            // The picture changed at its top, or more of the layers under it have held still a while.
            SurfaceStack.Push(Surface.Of(_picture!));
            try
            {
                if (start is Core.Color clear)
                    SurfaceStack.Clear(clear);
                DrawRange(drawings, first, first + keep);
            }
            finally
            {
                SurfaceStack.Pop();
            }
            (Kept, _pixelsCurrent) = (keep, false);
        }
        if (redrawn || !uploaded)
            CopyInto(target);
        if (!_pixelsCurrent && SystemInfo.SoftwareRendering && SystemInfo.ToPixelFormat(_picture!.Format) == PixelFormat.UncompressedR8G8B8A8)
            KeepPixels();
        DrawRange(drawings, first + keep, drawings.Count);
    }

    /// <summary>Reads the kept picture back once, for <see cref="TryUpload"/> in the frames that follow.</summary>
    private void KeepPixels()
    {
        var size = _picture!.Width * _picture.Height * 4;
        if (_pixels?.Length != size)
            _pixels = new byte[size];
        _picture.ReadStored(_pixels);
        _pixelsCurrent = true;
    }

    /// <summary>How many layers the picture holds this frame, given how many drew the same as the frame before.</summary>
    private int ToKeep(int same)
    {
        if (same <= Kept)
        {
            _stiller = (0, 0);
            return same;
        }
        _stiller = (_stiller.Frames + 1, _stiller.Frames == 0 ? same : Math.Min(_stiller.Layers, same));
        if (_stiller.Frames < GrowAfter)
            return Kept;
        var grown = _stiller.Layers;
        _stiller = (0, 0);
        return grown;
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
        (_picture, Kept, _pixels, _pixelsCurrent) = (null, 0, null, false);
    }
}
