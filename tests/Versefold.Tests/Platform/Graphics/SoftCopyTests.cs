/*
 * Checks the shrunken, softened copy that SoftCopy.Of makes of a texture: its size, its blended
 * edge, and its reuse of one object as the source changes.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;

namespace Versefold.Tests.Platform.Graphics;

public class SoftCopyTests
{
    [Fact]
    public void The_copy_is_smaller_averages_its_blocks_and_follows_the_source()
    {
        // Left half white, right half black: the copy keeps the two halves and softens the edge between them.
        var source = new Texture2D(64, 32);
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 64; x++)
            source.Pixels.AsSpan((y * 64 + x) * 4, 4).Fill(x < 32 ? (byte)255 : (byte)0);
        source.Apply();
        var soft = new SoftCopy();

        var copy = soft.Of(source, 8);
        Assert.Equal((8, 4), (copy.Width, copy.Height));
        Assert.Equal(255, copy.Pixels[(1 * 8 + 1) * 4]);
        Assert.Equal(0, copy.Pixels[(1 * 8 + 6) * 4]);
        // Column 3 averages source columns 24 to 31, all white, so 255 alone would mean no
        // softening. An equal mean of columns 2 to 4 gives 170, and 85 one column on.
        Assert.InRange(copy.Pixels[(1 * 8 + 3) * 4], 150, 180);
        Assert.InRange(copy.Pixels[(1 * 8 + 4) * 4], 75, 105);
        Assert.Same(copy, soft.Of(source, 8));

        source.Fill(Color.Black);
        Assert.Same(copy, soft.Of(source, 8));
        // Every fourth byte is red.
        Assert.All(copy.Pixels.Where((_, i) => i % 4 == 0), v => Assert.Equal(0, v));
        Assert.Equal((4, 2), (soft.Of(source, 16).Width, soft.Of(source, 16).Height));
    }
}
