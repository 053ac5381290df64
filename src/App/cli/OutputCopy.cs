namespace Versefold.Cli;

/// <summary>
/// The export's --out copy: written under a hidden temporary name beside the target and renamed
/// onto it when complete, so the path never holds a half-written video.
/// </summary>
public static class OutputCopy
{
    /// <summary>Why <paramref name="path"/> cannot take the video, or null when it can.</summary>
    public static string? Problem(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
            return $"'{path}' is a folder; give a file name";
        var folder = Path.GetDirectoryName(full)!;
        return Directory.Exists(folder) ? null : $"there is no folder {folder}";
    }

    /// <summary>Copies <paramref name="video"/> to <paramref name="path"/>; returns its full path.</summary>
    public static string Write(string video, string path)
    {
        var full = Path.GetFullPath(path);
        var temporary = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.partial");
        try
        {
            File.Copy(video, temporary);
            File.Move(temporary, full, overwrite: true);
            return full;
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
