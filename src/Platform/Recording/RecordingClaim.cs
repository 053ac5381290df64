using System.Collections.Concurrent;
using System.Text;
using Versefold.Platform.Core;

namespace Versefold.Platform.Recording;

/// <summary>
/// A recording's name held by one process, so that exports running at the same time (even in the
/// same second) never share a name. The claim is the hidden file ".NAME.owner" beside the
/// recording, created exclusively and kept open with an exclusive lock for as long as the claim
/// lasts. The kernel drops the lock when the process ends, however it ends, so an owner file that
/// can be locked belongs to an export that is gone: see <see cref="RecordingLeftovers"/>.
/// </summary>
public sealed class RecordingClaim : IDisposable
{
    public const string OwnerSuffix = ".owner";

    /// <summary>How long an empty owner file is taken for one still being created.</summary>
    public static readonly TimeSpan YoungestEmptyOwner = TimeSpan.FromSeconds(5);

    private static readonly ConcurrentDictionary<string, RecordingClaim> Held = new(StringComparer.Ordinal);

    private readonly FileStream _lock;
    private int _released;

    private RecordingClaim(string finalPath, string ownerPath, FileStream lockStream)
    {
        FinalPath = finalPath;
        OwnerPath = ownerPath;
        _lock = lockStream;
    }

    /// <summary>The recording's full path (which may not exist yet).</summary>
    public string FinalPath { get; }

    public string FileName => Path.GetFileName(FinalPath);

    /// <summary>The hidden owner file.</summary>
    public string OwnerPath { get; }

    /// <summary>The owner file of the recording <paramref name="fileName"/> in <paramref name="folder"/>.</summary>
    public static string OwnerOf(string folder, string fileName) => Path.Combine(folder, "." + fileName + OwnerSuffix);

    /// <summary>
    /// Claims <paramref name="fileName"/> in <paramref name="folder"/> (created when missing); null
    /// when another export holds it, a recording of that name exists, or its owner file exists.
    /// </summary>
    public static RecordingClaim? TryTake(string folder, string fileName)
    {
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        var final = Path.Combine(folder, fileName);
        if (File.Exists(final) || Directory.Exists(final))
            return null;
        var claim = Create(folder, fileName);
        // A recording of that name may have appeared between the check and the create.
        if (claim != null && File.Exists(final))
        {
            claim.Dispose();
            return null;
        }
        return claim;
    }

    /// <summary>Claims files of <paramref name="fileName"/> that have no owner file; null when one appeared meanwhile.</summary>
    internal static RecordingClaim? TryTakeOwnerless(string folder, string fileName) => Create(folder, fileName);

    private static RecordingClaim? Create(string folder, string fileName)
    {
        var owner = OwnerOf(folder, fileName);
        FileStream stream;
        try
        {
            // CreateNew is the exclusive create; FileShare.None takes the lock that marks a live owner.
            stream = new FileStream(owner, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(owner))
        {
            return null;
        }
        return Register(Path.Combine(folder, fileName), owner, stream);
    }

    /// <summary>
    /// Takes over the owner file of an export that is gone (nobody holds its lock); null while a
    /// live export holds it. Used to clear or finish what the dead export left.
    /// </summary>
    internal static RecordingClaim? TryTakeOver(string ownerPath, string finalPath)
    {
        if (Held.ContainsKey(finalPath))
            return null;
        FileStream stream;
        try
        {
            stream = new FileStream(ownerPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null; // locked by a live export, or already gone
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        // An export writes its process id right after it takes the lock: an empty, young owner
        // file may be one that is being created at this moment.
        if (stream.Length == 0 && DateTime.UtcNow - File.GetLastWriteTimeUtc(ownerPath) < YoungestEmptyOwner)
        {
            stream.Dispose();
            return null;
        }
        return Register(finalPath, ownerPath, stream);
    }

    /// <summary>True while this process holds the claim on <paramref name="finalPath"/>.</summary>
    public static bool IsHeld(string finalPath) => Held.ContainsKey(Path.GetFullPath(finalPath));

    /// <summary>Ends this process's claim on <paramref name="finalPath"/>, if it holds one.</summary>
    public static void Release(string finalPath)
    {
        if (Held.TryGetValue(Path.GetFullPath(finalPath), out var claim))
            claim.Dispose();
    }

    /// <summary>Deletes the owner file and drops the lock; the name is free again.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0)
            return;
        Held.TryRemove(new KeyValuePair<string, RecordingClaim>(FinalPath, this));
        try
        {
            File.Delete(OwnerPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"recording: the owner file {OwnerPath} could not be deleted: {e.Message}");
        }
        _lock.Dispose();
    }

    private static RecordingClaim Register(string final, string owner, FileStream stream)
    {
        var text = Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n");
        stream.SetLength(0);
        stream.Write(text);
        stream.Flush();
        var claim = new RecordingClaim(final, owner, stream);
        Held[final] = claim;
        return claim;
    }
}
