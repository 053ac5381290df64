namespace Versefold.Platform.Recording;

/// <summary>How a recording ended: the finished file's path, or why there is no file.</summary>
public sealed record RecordingResult(string? Path, string? Error, bool Cancelled = false)
{
    public bool Succeeded => Path != null;

    public static RecordingResult Success(string path) => new(path, null);
    public static RecordingResult Failure(string error, bool cancelled = false) => new(null, error, cancelled);
}
