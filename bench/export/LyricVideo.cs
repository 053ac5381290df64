using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Versefold.Platform.Recording;

namespace Versefold.Bench.Export;

/// <summary>
/// The other peer: the lyric video a user makes with ffmpeg alone, in one command: the photo
/// filling the frame, a waveform of the song over its lower part, the lyrics burned in as
/// subtitles, H.264 at the recorder's settings for the width and the song in AAC.
/// </summary>
public static class LyricVideo
{
    /// <summary>Wall seconds of that command at <paramref name="width"/> (the portrait height of the app's export).</summary>
    public static double Make(string song, string photo, string lyricsJson, int width, string folder)
    {
        var height = width == 480 ? 854 : width * 16 / 9;
        File.WriteAllText(Path.Combine(folder, "lyrics.srt"), Srt(lyricsJson));
        var s = new RecorderSettings(width, height, 30, BitRate: RecordingBitRate.ForThisDevice(width));
        var graph = string.Create(CultureInfo.InvariantCulture,
            $"[0:v]scale={width}:{height}:force_original_aspect_ratio=increase,crop={width}:{height},setsar=1,fps=30[bg];" +
            $"[1:a]showwaves=s={width}x{height / 5}:mode=cline:rate=30:colors=white[waves];" +
            $"[bg][waves]overlay=0:{height * 3 / 4},subtitles=lyrics.srt:force_style='Fontsize=20,Alignment=5'[v]");
        var start = new ProcessStartInfo("ffmpeg") { WorkingDirectory = folder, RedirectStandardError = true };
        foreach (var a in new[]
                 {
                     "-hide_banner", "-nostats", "-loglevel", "error", "-y", "-loop", "1", "-i", "file:" + Path.GetFullPath(photo),
                     "-i", "file:" + Path.GetFullPath(song), "-filter_complex", graph, "-map", "[v]", "-map", "1:a",
                     "-c:v", "libx264", "-preset", s.Preset, "-pix_fmt", "yuv420p", "-b:v", s.BitRate.ToString(CultureInfo.InvariantCulture),
                     "-g", s.KeyFrameInterval.ToString(CultureInfo.InvariantCulture), "-threads", s.EncoderThreads.ToString(CultureInfo.InvariantCulture),
                     "-c:a", "aac", "-b:a", "192k", "-shortest", "-movflags", "+faststart", "lyric-video.mp4",
                 })
            start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var ffmpeg = Process.Start(start)!;
        var said = ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        if (ffmpeg.ExitCode != 0)
            throw new InvalidOperationException("the ffmpeg lyric video failed: " + said);
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>The lyrics document as SRT: each line from its time until the next line's (the last for 3 s).</summary>
    private static string Srt(string lyricsJson)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(lyricsJson));
        var lines = doc.RootElement.GetProperty("_LyricalContent").EnumerateArray()
            .Select(l => (Text: l.GetProperty("Lyrics").GetString() ?? "", At: double.Parse(l.GetProperty("LyricsTime").GetString()!, CultureInfo.InvariantCulture)))
            .ToList();
        var srt = new StringBuilder();
        for (var i = 0; i < lines.Count; i++)
        {
            var end = i + 1 < lines.Count ? lines[i + 1].At : lines[i].At + 3;
            srt.Append(CultureInfo.InvariantCulture, $"{i + 1}\n{Stamp(lines[i].At)} --> {Stamp(end)}\n{lines[i].Text}\n\n");
        }
        return srt.ToString();
    }

    private static string Stamp(double seconds) =>
        TimeSpan.FromSeconds(seconds).ToString(@"hh\:mm\:ss\,fff", CultureInfo.InvariantCulture);
}
