using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Versefold.Platform.Storage;

/// <summary>
/// Reads of files the user names. Only a regular file is read: a FIFO, a device (/dev/zero), a
/// socket or a directory is refused at once, without opening it in a way that could wait for a
/// writer. Every read is held to a byte cap while it reads, so a file that grows, or whose size
/// the file system misreports, never makes the app read more than the cap.
/// </summary>
public static class RegularFile
{
    /// <summary>Opens <paramref name="path"/> for reading; a <see cref="FileRefusedException"/> when it is not a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static FileStream OpenRead(string path, long maxBytes, int bufferSize = 4096, FileOptions options = FileOptions.None)
    {
        if (!OperatingSystem.IsLinux())
            return CheckedManaged(path, maxBytes, bufferSize, options);
        var fd = NativeOpen(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
            throw OpenError(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var (kind, size) = Describe(fd, path);
            Check(path, kind, size, maxBytes);
            return new FileStream(handle, FileAccess.Read, bufferSize, isAsync: false);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The whole file, refused when it is not a regular file or holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var file = OpenRead(path, maxBytes);
        return ReadCapped(file, path, maxBytes);
    }

    /// <summary>The whole file as UTF-8 text (a byte-order mark is honoured), under the same rules as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Refuses at once a path that is not a regular file (for files another program such as
    /// ffmpeg will open); returns its size in bytes.
    /// </summary>
    public static long Check(string path, long maxBytes = long.MaxValue)
    {
        if (!OperatingSystem.IsLinux())
        {
            using var managed = CheckedManaged(path, maxBytes, 1, FileOptions.None);
            return managed.Length;
        }
        using var file = OpenRead(path, maxBytes, bufferSize: 1);
        return file.Length;
    }

    /// <summary>Reads to the end, failing as soon as more than <paramref name="maxBytes"/> arrive.</summary>
    private static byte[] ReadCapped(Stream file, string path, long maxBytes)
    {
        var expected = file.CanSeek ? Math.Min(file.Length, maxBytes) : 0;
        using var buffer = new MemoryStream((int)Math.Min(expected + 1, int.MaxValue));
        var chunk = new byte[81920];
        long total = 0;
        int read;
        while ((read = file.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes - total + 1))) > 0)
        {
            total += read;
            if (total > maxBytes)
                throw new FileRefusedException(path, $"it holds more than {maxBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static void Check(string path, FileKind kind, long size, long maxBytes)
    {
        switch (kind)
        {
            case FileKind.Directory:
                throw new FileRefusedException(path, "it is a folder");
            case FileKind.Fifo:
                throw new FileRefusedException(path, "it is a pipe, not a file");
            case FileKind.Device:
                throw new FileRefusedException(path, "it is a device, not a file");
            case FileKind.Other:
                throw new FileRefusedException(path, "it is not a regular file");
        }
        if (size > maxBytes)
            throw new FileRefusedException(path, $"it is {size} bytes; at most {maxBytes} are read");
    }

    private static FileStream CheckedManaged(string path, long maxBytes, int bufferSize, FileOptions options)
    {
        if (Directory.Exists(path))
            throw new FileRefusedException(path, "it is a folder");
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize, options);
        if (file.Length > maxBytes)
        {
            file.Dispose();
            throw new FileRefusedException(path, $"it is {file.Length} bytes; at most {maxBytes} are read");
        }
        return file;
    }

    private static Exception OpenError(string path, int errno) => errno switch
    {
        2 or 20 => new FileNotFoundException($"'{path}' does not exist", path),
        13 or 1 => new UnauthorizedAccessException($"'{path}' may not be read"),
        21 => new FileRefusedException(path, "it is a folder"),
        40 => new IOException($"'{path}' cannot be read: too many levels of links"),
        _ => new IOException($"'{path}' cannot be read: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    private enum FileKind { Regular, Directory, Fifo, Device, Other }

    private const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint WantTypeAndSize = 0x1 | 0x200;

    // statx has one layout on every Linux architecture: stx_mode at 28 (16 bits), stx_size at 40.
    private static (FileKind Kind, long Size) Describe(int fd, string path)
    {
        var buffer = new byte[256];
        if (NativeStatx(fd, "", EmptyPath, WantTypeAndSize, buffer) != 0)
            throw new IOException($"'{path}' cannot be read: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        var mode = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28));
        var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(40));
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 or 0x6000 => FileKind.Device,
            _ => FileKind.Other,
        };
        return (kind, size);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int NativeStatx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
