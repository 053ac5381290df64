using Versefold.Platform.Core;

namespace Versefold.Platform.Video;

/// <summary>
/// Names the player whose picture a view shows. The picture itself reaches the screen through
/// the surfaces that are given the player's frame; a display lets a controller swap the player
/// behind them in one place.
/// </summary>
public sealed class VideoDisplay : Component
{
    public VideoPlayer? Player;

    /// <summary>The presented frame of the shown player, if any: RGBA, top row first.</summary>
    public ReadOnlySpan<byte> FramePixels => Player == null ? ReadOnlySpan<byte>.Empty : Player.FramePixels;
}
