namespace Versefold.Platform.Recording;

/// <summary>Finds the ffmpeg tools: VERSEFOLD_FFMPEG when set, else ffmpeg on PATH.</summary>
public static class FfmpegLocator
{
    public const string Variable = "VERSEFOLD_FFMPEG";

    /// <summary>The ffmpeg executable's absolute path, or null when there is none.</summary>
    public static string? Find()
    {
        var over = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(over))
            return File.Exists(over) ? Path.GetFullPath(over) : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "ffmpeg");
            if (Path.IsPathRooted(candidate) && File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public static string MissingMessage =>
        $"ffmpeg was not found: install it (Debian: apt-get install ffmpeg) or set {Variable} to its path";
}
