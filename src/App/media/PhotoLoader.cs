using System.Collections;
using System.Numerics;
using Versefold.Platform.Core;
using Versefold.Platform.Graphics;
using Versefold.Platform.Routines;
using Versefold.Platform.Storage;
using Versefold.Shell;

namespace Versefold.Media;

/// <summary>
/// Reads one photo file and turns it into a sprite: 0.1 s later the bytes are read (a regular
/// file only, within a size cap) and decoded on a worker (a big photo must not stall the frame
/// loop), and the texture and sprite
/// are made back on the frame thread. A failure is handed to the clipboard notice as the
/// system always did, and shown as a toast so the user learns why the photo did not change.
/// </summary>
public static class PhotoLoader
{
    public const float DecodeDelay = 0.1f;
    public const float PixelsPerUnit = 100f;
    public const string ReadFailure = "Err 1 : ";
    public const string DecodeFailure = "Err 2 : ";

    private static readonly FileAhead<DecodedImage> Ahead = new();

    /// <summary>
    /// Starts decoding a photo that is about to be loaded, on a worker: the next load of the same,
    /// unchanged file takes that picture instead of decoding it again.
    /// </summary>
    public static void DecodeAhead(string path) => Ahead.Start(path, Decode);

    /// <summary>The photo file's pixels, as a load decodes them.</summary>
    private static DecodedImage Decode(string path) => ImageDecoder.DecodePhoto(RegularFile.ReadAllBytes(path, ImageDecoder.MaxFileBytes));

    /// <summary>Frame routine steps; <paramref name="done"/> gets the sprite, and is not called when the photo fails.</summary>
    /// <param name="toast">whether a failure is also shown to the user (once per file of a selection)</param>
    public static IEnumerator Load(string path, Action<Sprite> done, bool toast = true)
    {
        var texture = new Texture2D(128, 128, TextureFormat.RGB24, mipChain: false);
        yield return new WaitSeconds(DecodeDelay);

        // Read and decoded off the frame thread: a slow disk or a big photo never stalls the frame loop.
        string? readError = null;
        // The fixed-step clock waits for it, so the photo lands in the same frame on every run.
        var decoding = PendingLoads.TrackOnCurrent(Task.Run(() =>
        {
            if (Ahead.Take(path) is { } ahead)
                return ahead;
            byte[] bytes = [];
            try
            {
                bytes = RegularFile.ReadAllBytes(path, ImageDecoder.MaxFileBytes);
            }
            catch (Exception e)
            {
                readError = e.Message;
            }
            return ImageDecoder.DecodePhoto(bytes);
        }));
        yield return new WaitUntil(() => decoding.IsCompleted);
        if (readError != null)
            Report(ReadFailure + readError);
        Sprite sprite;
        try
        {
            var image = decoding.GetAwaiter().GetResult();
            texture.LoadImage(image);
            texture.Name = Path.GetFileNameWithoutExtension(path);
            sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        }
        catch (Exception e)
        {
            Report(DecodeFailure + e.Message);
            if (toast)
                Tell(path, readError ?? e.Message);
            yield break;
        }
        done(sprite);
    }

    private static void Report(string text)
    {
        Log.Info(text);
        ShowToast.instance?.ToAndroidClipBoard(text);
    }

    private static void Tell(string path, string reason) => LoadNotice.Tell(LoadNotice.Photo, path, reason);
}
