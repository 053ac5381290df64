using System.Runtime.InteropServices;

namespace Versefold.Platform.Storage;

/// <summary>
/// Moves a file to a name only if that name is free, in one step no other process can come
/// between: of several moves racing for one name exactly one wins and nothing is replaced.
/// (File.Move without overwrite checks, then renames: two racers can both "win", one video lost.)
/// </summary>
public static class ExclusiveMove
{
    /// <summary>True when moved; false when <paramref name="destination"/> exists. Both on one file system.</summary>
    public static bool TryMove(string source, string destination)
    {
        if (!OperatingSystem.IsLinux())
            return Placeholder(source, destination);
        if (RenameAt2(AtCurrentFolder, source, AtCurrentFolder, destination, NoReplace) == 0)
            return true;
        var errno = Marshal.GetLastPInvokeError();
        return errno switch
        {
            Exists => false,
            // A file system (or kernel) without the no-replace rename: reserve the name by creating it.
            Invalid or NotImplemented => Placeholder(source, destination),
            _ => throw new IOException($"'{source}' could not be moved to '{destination}': {Marshal.GetPInvokeErrorMessage(errno)}"),
        };
    }

    /// <summary>The name is taken with an exclusive create, then the file is renamed over that empty placeholder.</summary>
    private static bool Placeholder(string source, string destination)
    {
        try
        {
            new FileStream(destination, FileMode.CreateNew, FileAccess.Write).Dispose();
        }
        catch (IOException) when (File.Exists(destination) || Directory.Exists(destination))
        {
            return false;
        }
        try
        {
            File.Move(source, destination, overwrite: true);
            return true;
        }
        catch
        {
            File.Delete(destination);
            throw;
        }
    }

    private const int AtCurrentFolder = -100, NoReplace = 1;
    private const int Exists = 17, Invalid = 22, NotImplemented = 38;

    [DllImport("libc", EntryPoint = "renameat2", SetLastError = true)]
    private static extern int RenameAt2(int oldFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldPath,
        int newFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath, uint flags);
}
