namespace Versefold.Platform.Video;

/// <summary>
/// Where the ffmpeg and ffprobe executables are: VERSEFOLD_FFMPEG / VERSEFOLD_FFPROBE when set,
/// otherwise the first match on PATH. Either can be set directly (a setting, a test).
/// </summary>
public static class FfmpegTools
{
    private static string? _ffmpeg;
    private static string? _ffprobe;

    /// <summary>The ffmpeg executable, or null when there is none.</summary>
    public static string? Ffmpeg
    {
        get => _ffmpeg ??= Find("VERSEFOLD_FFMPEG", "ffmpeg");
        set => _ffmpeg = value;
    }

    /// <summary>The ffprobe executable, or null when there is none.</summary>
    public static string? Ffprobe
    {
        get => _ffprobe ??= Find("VERSEFOLD_FFPROBE", "ffprobe");
        set => _ffprobe = value;
    }

    private static string? Find(string variable, string name)
    {
        var configured = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(configured))
            return File.Exists(configured) ? Path.GetFullPath(configured) : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
