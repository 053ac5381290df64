using Versefold.Platform.Core;

namespace Versefold.Platform.Recording;

/// <summary>
/// What exports that ended without finishing (killed, crashed, the machine off) left in a
/// recordings folder. Their unfinished work files are deleted; a finished recording that never
/// left the folder is handed back, claimed, so the caller can publish it. Anything whose owner
/// still runs (an export in another process) is left alone.
/// </summary>
public static class RecordingLeftovers
{
    private const string Partial = ".partial";
    private const string Chunks = ".chunks";
    private const string ParallelPrefix = ".parallel-";

    /// <summary>
    /// Clears the unfinished files of dead exports in <paramref name="folder"/> and returns the
    /// finished recordings they left, each claimed by this process (dispose the claim once the
    /// recording has been published or deleted). Deleted files are added to <paramref name="deleted"/>.
    /// </summary>
    public static List<RecordingClaim> Sweep(string folder, List<string>? deleted = null)
    {
        var found = new List<RecordingClaim>();
        if (!Directory.Exists(folder))
            return found;
        folder = Path.GetFullPath(folder);
        SweepParallelFolders(folder, deleted);
        foreach (var (name, files) in Groups(folder))
        {
            try
            {
                if (Collect(folder, name, files, deleted) is { } finished)
                    found.Add(finished);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info($"recording: what an earlier export left of {name} could not be cleared: {e.Message}");
            }
        }
        return found;
    }

    /// <summary>
    /// The recording a work or owner file belongs to: ".NAME.owner", "NAME.partial",
    /// "NAME.video.partial", ".NAME.audio.partial", and the folder of its video's chunks ".NAME.chunks".
    /// </summary>
    public static string? RecordingOf(string fileName)
    {
        var hidden = fileName.StartsWith('.');
        if (hidden && fileName.EndsWith(Chunks, StringComparison.Ordinal) && !fileName.StartsWith(ParallelPrefix, StringComparison.Ordinal))
            return fileName.Length > 1 + Chunks.Length ? NonEmpty(fileName[1..^Chunks.Length]) : null;
        var rest = hidden ? fileName[1..] : fileName;
        if (hidden && rest.EndsWith(RecordingClaim.OwnerSuffix, StringComparison.Ordinal))
            return NonEmpty(rest[..^RecordingClaim.OwnerSuffix.Length]);
        if (!rest.EndsWith(Partial, StringComparison.Ordinal))
            return null;
        rest = rest[..^Partial.Length];
        foreach (var stream in new[] { ".video", ".audio" })
            if (rest.EndsWith(stream, StringComparison.Ordinal))
                return NonEmpty(rest[..^stream.Length]);
        return hidden ? null : NonEmpty(rest);
    }

    private static string? NonEmpty(string name) => name.Length > 0 ? name : null;

    private static IEnumerable<(string Name, List<string> Files)> Groups(string folder)
    {
        var groups = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(folder).Concat(Directory.EnumerateDirectories(folder)))
        {
            var file = Path.GetFileName(path);
            var name = RecordingOf(file) ?? (!file.StartsWith('.') && file.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase) ? file : null);
            if (name == null)
                continue;
            if (!groups.TryGetValue(name, out var list))
                groups[name] = list = new List<string>();
            if (file != name)
                list.Add(path);
        }
        return groups.Select(g => (g.Key, g.Value));
    }

    private static RecordingClaim? Collect(string folder, string name, List<string> files, List<string>? deleted)
    {
        var final = Path.Combine(folder, name);
        var owner = RecordingClaim.OwnerOf(folder, name);
        if (RecordingClaim.IsHeld(final))
            return null;
        RecordingClaim? claim;
        if (File.Exists(owner))
            claim = RecordingClaim.TryTakeOver(owner, final);
        else
        {
            // Files with no owner at all come from an export of an older version, or from one that
            // ended between deleting its owner and its last work file: claim them first, as an export would.
            claim = RecordingClaim.TryTakeOwnerless(folder, name);
        }
        if (claim == null)
            return null; // a live export holds it
        foreach (var path in files.Where(f => f != owner && (File.Exists(f) || Directory.Exists(f))))
        {
            Delete(path);
            deleted?.Add(path);
            Log.Info("recording: deleted what a stopped export left: " + path);
        }
        if (File.Exists(final))
            return claim;
        claim.Dispose();
        return null;
    }

    /// <summary>
    /// The shared chunk folders of parallel exports (".parallel-PID-….chunks") whose first process
    /// is gone: the parts' chunks and data folders were never joined and never will be.
    /// </summary>
    private static void SweepParallelFolders(string folder, List<string>? deleted)
    {
        foreach (var path in Directory.EnumerateDirectories(folder, ParallelPrefix + "*" + Chunks))
        {
            var rest = Path.GetFileName(path)[ParallelPrefix.Length..];
            var dash = rest.IndexOf('-');
            if (dash <= 0 || !int.TryParse(rest[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) ||
                pid == Environment.ProcessId || Directory.Exists($"/proc/{pid}"))
                continue;
            try
            {
                Delete(path);
                deleted?.Add(path);
                Log.Info("recording: deleted what a stopped export left: " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info($"recording: {path} could not be cleared: {e.Message}");
            }
        }
    }

    /// <summary>A work file, or a chunk folder with what is in it (links inside are removed, never followed).</summary>
    private static void Delete(string path)
    {
        if (Directory.Exists(path) && !File.GetAttributes(path).HasFlag(FileAttributes.ReparsePoint))
            Directory.Delete(path, recursive: true);
        else
            File.Delete(path);
    }
}
