namespace Versefold.Host;

/// <summary>The file a host call names: a plain file name inside the folder the call gives.</summary>
public static class RecordedFile
{
    /// <summary>The full path; a <see cref="HostWorkException"/> when the name could reach outside the folder.</summary>
    public static string Locate(string folder, string fileName)
    {
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName is "." or ".." || fileName.Contains('\0'))
            throw new HostWorkException($"'{fileName}' is not a plain file name");
        if (!Path.IsPathRooted(folder))
            throw new HostWorkException($"the folder '{folder}' is not an absolute path");
        return Path.Combine(Path.GetFullPath(folder), fileName);
    }

    /// <summary>The path of an existing, non-empty file, or a clear error naming <paramref name="what"/>.</summary>
    public static string Existing(string path, string what)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
            throw new HostWorkException($"{what} is missing: {path}");
        if (info.Length == 0)
            throw new HostWorkException($"{what} is empty: {path}");
        return info.FullName;
    }
}
