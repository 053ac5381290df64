namespace Versefold.Platform.Storage;

/// <summary>A file the app will not read: not a regular file, or larger than the read allows.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string path, string why) : base($"'{path}' is not read: {why}")
    {
        Path = path;
        Why = why;
    }

    public string Path { get; }
    public string Why { get; }
}
