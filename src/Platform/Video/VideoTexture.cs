using Versefold.Platform.Core;
using Versefold.Platform.Graphics;

namespace Versefold.Platform.Video;

/// <summary>
/// Keeps one texture filled with the presented frame of the player on its object. The texture
/// stays the same object for as long as the player lives (it is resized when the frame size
/// changes), so surfaces given it once keep showing the playing video.
/// </summary>
public sealed class VideoTexture : Component
{
    private VideoPlayer? _player;

    /// <summary>The latest frame; null until the player has presented one.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Frame counter of the player at the last copy.</summary>
    public long CopiedFrame { get; private set; } = -1;

    /// <summary>The texture keeper of <paramref name="player"/>, added to its object on first use.</summary>
    public static VideoTexture For(VideoPlayer player) =>
        player.GetComponent<VideoTexture>() ?? player.SceneObject.AddComponent<VideoTexture>();

    public override void Awake()
    {
        _player = GetComponent<VideoPlayer>();
        if (_player == null)
        {
            Log.Info($"{SceneObject.Name}: a video texture needs a video player on its object");
            return;
        }
        _player.FramePresented += Copy;
        Copy(_player);
    }

    public override void OnDestroy()
    {
        if (_player != null)
            _player.FramePresented -= Copy;
        Texture?.Dispose();
    }

    private void Copy(VideoPlayer player)
    {
        if (player.FrameWidth <= 0 || player.FrameHeight <= 0 || player.FrameCounter == CopiedFrame)
            return;
        if (Texture == null)
            Texture = new Texture2D(player.FrameWidth, player.FrameHeight) { Name = SceneObject.Name };
        else if (Texture.Width != player.FrameWidth || Texture.Height != player.FrameHeight)
            Texture.Reinitialize(player.FrameWidth, player.FrameHeight);
        Texture.SetPixels(player.FramePixels);
        CopiedFrame = player.FrameCounter;
    }
}
