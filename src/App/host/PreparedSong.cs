using System.Globalization;
using Versefold.Platform.Core;

namespace Versefold.Host;

/// <summary>
/// The prepareSongForCreateVideo call (song path, app data folder, file name, song length in
/// seconds): the recording will come without sound, so the host notes the song it will add and
/// says at once when that song cannot be used, rather than after the whole recording.
/// </summary>
public sealed class PreparedSong
{
    private readonly DesktopHost _host;

    public PreparedSong(DesktopHost host)
    {
        _host = host;
        host.HostClass.Handle("prepareSongForCreateVideo", OnPrepare);
    }

    /// <summary>The song noted for the recording, or null.</summary>
    public string? Song { get; private set; }
    public string? FileName { get; private set; }
    public double Seconds { get; private set; }

    /// <summary>Why the noted song cannot be used, or null when it can.</summary>
    public string? Problem { get; private set; }

    private void OnPrepare(string[] args)
    {
        (Song, FileName, Seconds, Problem) = (null, null, 0, null);
        Problem = Validate(args);
        if (Problem != null)
        {
            _host.Notify("The song for the video cannot be used: " + Problem);
            return;
        }
        (Song, FileName, Seconds) = (args[0], args[2], ParseSeconds(args[3])!.Value);
        Log.Info($"host: {FileName} will get the song {Song} ({Seconds:0.##} s)");
    }

    private static string? Validate(string[] args)
    {
        if (args.Length < 4)
            return "the song, folder, file name and length are needed";
        var (song, folder, name, length) = (args[0], args[1], args[2], args[3]);
        try
        {
            RecordedFile.Locate(folder, name);
        }
        catch (HostWorkException e)
        {
            return e.Message;
        }
        if (!Path.IsPathRooted(song) || !File.Exists(song))
            return $"no song file at '{song}'";
        return ParseSeconds(length) is > 0 ? null : $"'{length}' is not a song length in seconds";
    }

    /// <summary>The app writes the length in its own culture's form: "40.5" or "40,5".</summary>
    private static double? ParseSeconds(string text)
    {
        var point = text.Count(c => c == ',') == 1 && !text.Contains('.') ? text.Replace(',', '.') : text;
        return double.TryParse(point, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) ? s : null;
    }
}
