/*
 * Covers how RecordingClaim keeps two exports off one file name and how RecordingLeftovers clears
 * a folder after exports that died. A claim is an owner file beside the recording, locked while
 * its export lives, and a sweep goes by that lock rather than by the process id written inside.
 * Sweep returns finished videos as claims, which the caller must dispose. The tests with a second
 * process need the flock or sleep command, and HoldLock also reads /proc.
 */
using System.Diagnostics;
using Versefold.Platform.Recording;

namespace Versefold.Tests.Platform.Recording;

/// <summary>
/// Recording names claimed by live exports, and what dead ones left. Another process's export is
/// played by flock(1) holding the owner file's lock, the way a running export holds it.
/// </summary>
public class RecordingClaimTests
{
    private const string Name = "Versefold-171224-010509.mp4";

    [Fact]
    public void A_claimed_name_is_not_given_twice_and_is_free_again_once_released()
    {
        using var folder = new RecordingFolder();
        var first = RecordingClaim.TryTake(folder.Path, Name);
        Assert.NotNull(first);
        Assert.Null(RecordingClaim.TryTake(folder.Path, Name));
        Assert.True(File.Exists(RecordingClaim.OwnerOf(folder.Path, Name)));

        first!.Dispose();
        // Releasing a claim removes its owner file too, so nothing is left to sweep.
        Assert.Empty(folder.Files());
        using var again = RecordingClaim.TryTake(folder.Path, Name);
        Assert.NotNull(again);
    }

    [Fact]
    public void Claims_taken_at_once_from_many_threads_all_differ()
    {
        using var folder = new RecordingFolder();
        var names = new string[16];
        var claims = new RecordingClaim?[16];
        Parallel.For(0, 16, i =>
        {
            // Each worker tries the plain name, then -2, -3 and so on until it gets a claim. No
            // claim is released during the loop, so the other 15 workers can block at most 15
            // names and the 16th try must succeed. Workers write only their own array slots and
            // need no lock.
            for (var n = 1; claims[i] == null; n++)
            {
                names[i] = n == 1 ? Name : $"Versefold-171224-010509-{n}.mp4";
                claims[i] = RecordingClaim.TryTake(folder.Path, names[i]);
            }
        });
        Assert.Equal(16, names.Distinct().Count());
        foreach (var claim in claims)
            claim!.Dispose();
    }

    /// <summary>
    /// The words are the parts that Leave writes. A video is handed back exactly in the rows with
    /// "final", whether or not an owner file was there.
    /// </summary>
    [Theory]
    [InlineData("owner video audio", false)] // killed while recording
    [InlineData("owner chunks audio", false)] // killed while recording in chunks
    [InlineData("chunks", false)]
    [InlineData("owner partial", false)] // killed while joining sound and picture
    [InlineData("owner final", true)] // killed before the gallery got the video
    [InlineData("owner final merge", true)] // killed while the host added the song
    [InlineData("video audio", false)] // no owner file (an older version's export)
    [InlineData("final", true)]
    [InlineData("owner", false)]
    public void What_a_dead_export_left_is_cleared_and_a_finished_video_handed_back(string left, bool finished)
    {
        using var folder = new RecordingFolder();
        Leave(folder.Path, left);
        // A foreign file and a foreign folder must both survive the sweep.
        File.WriteAllText(Path.Combine(folder.Path, "notes.txt"), "not ours");
        Directory.CreateDirectory(Path.Combine(folder.Path, "keep"));

        var found = RecordingLeftovers.Sweep(folder.Path);

        Assert.Equal(finished ? [Path.Combine(folder.Path, Name)] : [], found.Select(c => c.FinalPath));
        // The owner file is expected even in the row that left only "final", because the returned
        // claim holds the name. Half-done work, such as the merge, must be gone.
        var expected = (finished ? new[] { Name, "." + Name + ".owner" } : []).Append("notes.txt").Order();
        Assert.Equal(expected, folder.Files().Order());
        Assert.Equal(["keep"], Directory.GetDirectories(folder.Path).Select(Path.GetFileName));
        // Released only after the checks, since disposing a claim deletes the owner file they
        // expect.
        foreach (var claim in found)
            claim.Dispose();
    }

    [Fact]
    public void What_a_live_export_in_another_process_writes_is_left_alone_until_it_is_gone()
    {
        using var folder = new RecordingFolder();
        Leave(folder.Path, "owner chunks audio");
        var before = folder.Files().Order().ToArray();
        using var holder = HoldLock(RecordingClaim.OwnerOf(folder.Path, Name));

        Assert.Empty(RecordingLeftovers.Sweep(folder.Path));
        Assert.Equal(before, folder.Files().Order());
        Assert.Null(RecordingClaim.TryTake(folder.Path, Name));

        // Checked separately, because Files lists only the files at the top of the folder and
        // would miss a deleted chunk folder.
        Assert.True(Directory.Exists(ChunksOf(folder.Path)));

        holder.Kill();
        // Kill does not wait for the process to end, and the lock is freed only when it has;
        // sweeping earlier could still find it held.
        holder.WaitForExit();
        Assert.Empty(RecordingLeftovers.Sweep(folder.Path));
        Assert.Empty(folder.Files());
        Assert.False(Directory.Exists(ChunksOf(folder.Path)));
    }

    [Fact]
    public void The_chunk_folder_of_a_parallel_export_goes_once_its_first_process_is_gone()
    {
        using var folder = new RecordingFolder();
        // Makes a chunk folder named after a process id, with a file and nested folders inside, so
        // that clearing it has to be recursive.
        string Shared(int pid)
        {
            var path = Directory.CreateDirectory(Path.Combine(folder.Path, $".parallel-{pid}-{Guid.NewGuid():N}.chunks")).FullName;
            File.WriteAllText(Path.Combine(path, "chunk-0003.mp4"), "a part's chunk");
            Directory.CreateDirectory(Path.Combine(path, "process-1", "versefold"));
            return path;
        }
        using var living = Process.Start(new ProcessStartInfo("sleep", "30"))!;
        // No lock is involved here: the process id in the folder's name decides. 999999 plays a
        // process that is gone, and the other two ids belong to running ones.
        var (dead, ours, running) = (Shared(999999), Shared(Environment.ProcessId), Shared(living.Id));

        RecordingLeftovers.Sweep(folder.Path);

        Assert.Equal([false, true, true], new[] { dead, ours, running }.Select(Directory.Exists));
        living.Kill();
    }

    /// <summary>
    /// The leading dot and the work suffix are taken off, and what remains must be an .mp4 name:
    /// ".x.partial" leaves only "x" and gives null. A finished video has no such suffix, so it
    /// gives null as well.
    /// </summary>
    [Theory]
    [InlineData(".Versefold-1.mp4.owner", "Versefold-1.mp4")]
    [InlineData("Versefold-1.mp4.partial", "Versefold-1.mp4")]
    [InlineData("Versefold-1.mp4.video.partial", "Versefold-1.mp4")]
    [InlineData("Versefold-1.mp4.audio.partial", "Versefold-1.mp4")]
    [InlineData(".Versefold-1.mp4.audio.partial", "Versefold-1.mp4")]
    [InlineData(".Versefold-1.mp4.chunks", "Versefold-1.mp4")]
    [InlineData(".parallel-12-ab.chunks", null)]
    [InlineData(".chunks", null)]
    [InlineData("Versefold-1.mp4", null)]
    [InlineData(".partial", null)]
    [InlineData(".x.partial", null)]
    [InlineData("settings.json", null)]
    public void Work_and_owner_files_are_traced_to_their_recording(string file, string? recording) =>
        Assert.Equal(recording, RecordingLeftovers.RecordingOf(file));

    /// <summary>Files of <see cref="Name"/>: owner (with a process id, as a dead export leaves it), video, audio, partial, final, merge.</summary>
    private static void Leave(string folder, string what)
    {
        foreach (var part in what.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (file, text) = part switch
            {
                "owner" => (RecordingClaim.OwnerOf(folder, Name), "999999\n"),
                "video" => (Path.Combine(folder, Name + ".video.partial"), "half a picture"),
                "audio" => (Path.Combine(folder, Name + ".audio.partial"), "half a song"),
                "partial" => (Path.Combine(folder, Name + ".partial"), "half a video"),
                "final" => (Path.Combine(folder, Name), "a whole video"),
                "merge" => (Path.Combine(folder, "." + Name + ".audio.partial"), "half a merge"),
                "chunks" => (Path.Combine(Directory.CreateDirectory(ChunksOf(folder)).FullName, "chunk-0000.mp4"), "ten seconds of picture"),
                _ => throw new ArgumentException(part),
            };
            File.WriteAllText(file, text);
            // Dated a minute back, so that the files do not look freshly written when the sweep
            // comes.
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-1));
        }
    }

    private static string ChunksOf(string folder) => Path.Combine(folder, "." + Name + ".chunks");

    /// <summary>Another process holding <paramref name="path"/>'s lock until killed.</summary>
    private static Process HoldLock(string path)
    {
        // With --no-fork the command replaces flock in the same process, so killing p frees the
        // lock. With --nonblock a lock that is already held makes flock exit at once, which the
        // loop below notices through HasExited.
        var p = Process.Start(new ProcessStartInfo("flock") { ArgumentList = { "--no-fork", "--nonblock", path, "sleep", "60" } })!;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // flock runs sleep in its own place once it holds the lock.
        while (!File.ReadAllText($"/proc/{p.Id}/cmdline").StartsWith("sleep"))
        {
            Assert.True(DateTime.UtcNow < deadline && !p.HasExited, "flock did not take the lock");
            Thread.Sleep(20);
        }
        return p;
    }
}
