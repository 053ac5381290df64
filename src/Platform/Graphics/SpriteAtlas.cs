using System.Numerics;
using System.Runtime.CompilerServices;

namespace Versefold.Platform.Graphics;

/// <summary>
/// Small pictures (sprites, icons, template art up to 256 pixels a side) are copied into shared
/// mipmapped pages, so a UI of many small pictures, texts and shapes is drawn in a few draw calls
/// instead of one per element. Edges are extended into a gap around each picture so filtering
/// never mixes neighbours. A picture whose pixels keep changing (a video) is left on its own; a
/// page whose pictures have all been collected is reused.
/// </summary>
internal static class SpriteAtlas
{
    public const int MaxSide = 256;
    private const int PageSize = 2048;
    private const int MaxPages = 4;
    private const int Gap = 4;
    private const int MaxRewrites = 2;

    private static readonly List<Page> Pages = new();
    private static readonly ConditionalWeakTable<Texture2D, Slot> Slots = new();
    private static readonly ConditionalWeakTable<Texture2D, object> Refused = new();

    public static GpuRegion? Region(Texture2D texture)
    {
        if (texture.Width > MaxSide || texture.Height > MaxSide || !GraphicsDevice.IsAvailable || Refused.TryGetValue(texture, out _))
            return null;
        if (!Slots.TryGetValue(texture, out var slot))
        {
            if ((slot = Place(texture)) == null)
                return null;
        }
        else if (slot.Version != texture.Version && !Rewrite(texture, slot))
            return null;
        var page = slot.Page.Texture;
        var id = page.Bind();
        var scale = new Vector2(1f / PageSize);
        return new GpuRegion(id, new Vector2(slot.X, slot.Y) * scale, new Vector2(texture.Width, texture.Height) * scale, page.SolidTexel);
    }

    private static bool Rewrite(Texture2D texture, Slot slot)
    {
        if (++slot.Rewrites > MaxRewrites)
        {
            Slots.Remove(texture);
            Refused.AddOrUpdate(texture, true);
            return false;
        }
        Copy(texture, slot);
        return true;
    }

    private static Slot? Place(Texture2D texture)
    {
        var (w, h) = (texture.Width + 2 * Gap, texture.Height + 2 * Gap);
        foreach (var p in Pages)
            if (p.Packer.TryPlace(w, h, out var x, out var y))
                return Fill(texture, p, x, y);
        var page = Pages.Count < MaxPages ? Add() : Pages.Find(p => p.IsAbandoned)?.Reset();
        if (page == null || !page.Packer.TryPlace(w, h, out var nx, out var ny))
        {
            Refused.AddOrUpdate(texture, true);
            return null;
        }
        return Fill(texture, page, nx, ny);
    }

    private static Page Add()
    {
        var page = new Page();
        Pages.Add(page);
        return page;
    }

    private static Slot Fill(Texture2D texture, Page page, int x, int y)
    {
        var slot = new Slot(page, x + Gap, y + Gap);
        page.Occupants.Add(new WeakReference<Texture2D>(texture));
        Slots.AddOrUpdate(texture, slot);
        Copy(texture, slot);
        return slot;
    }

    /// <summary>Copies the picture in and repeats its edge pixels across the gap around it.</summary>
    private static void Copy(Texture2D texture, Slot slot)
    {
        var (src, dst) = (texture.Pixels, slot.Page.Texture.Pixels);
        var (w, h) = (texture.Width, texture.Height);
        for (var y = -Gap; y < h + Gap; y++)
        {
            var sy = Math.Clamp(y, 0, h - 1);
            for (var x = -Gap; x < w + Gap; x++)
            {
                var s = (sy * w + Math.Clamp(x, 0, w - 1)) * 4;
                var d = ((slot.Y + y) * PageSize + slot.X + x) * 4;
                dst[d] = src[s];
                dst[d + 1] = src[s + 1];
                dst[d + 2] = src[s + 2];
                dst[d + 3] = src[s + 3];
            }
        }
        slot.Version = texture.Version;
        slot.Page.Texture.Apply();
    }

    private sealed class Slot(Page page, int x, int y)
    {
        public Page Page { get; } = page;
        public int X { get; } = x;
        public int Y { get; } = y;
        public int Version { get; set; } = -1;
        public int Rewrites { get; set; }
    }

    private sealed class Page
    {
        public Page() => Reset();

        public Texture2D Texture { get; } = new(PageSize, PageSize, mipChain: true) { Name = "sprite atlas" };
        public ShelfPacker Packer { get; private set; } = null!;
        public List<WeakReference<Texture2D>> Occupants { get; } = new();
        public bool IsAbandoned => Occupants.All(o => !o.TryGetTarget(out _));

        public Page Reset()
        {
            Occupants.Clear();
            Packer = new ShelfPacker(PageSize, 0);
            Texture.Fill(new Core.Color(1, 1, 1, 0));
            Texture.SolidTexel = Packer.ReserveSolid(Texture);
            return this;
        }
    }
}
