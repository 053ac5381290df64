/*
 * Runs FileChooser against a small shell script named zenity instead of a real dialog.
 * RunFakeZenity points PATH at the script's folder, starts the chooser, polls until files come
 * back or ten seconds pass, and returns them with the arguments the script noted. PATH belongs to
 * the whole process, so it is put back in a finally block.
 */
using System.Diagnostics;
using Versefold.Host;

namespace Versefold.Tests.App.Host;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class FileChooserTests
{
    [Fact]
    public void The_dialog_runs_as_its_own_process_and_hands_the_chosen_file_back()
    {
        var (chosen, args) = RunFakeZenity(FileKind.Song, "/music/my song.mp3");
        Assert.Equal((FileKind.Song, "/music/my song.mp3"), chosen.Single());
        Assert.Equal("--file-selection", args[0]);
        Assert.Contains("Choose a song | *.mp3 *.m4a *.aac *.ogg *.oga *.opus *.flac *.wav *.wma *.webm", args);
        Assert.DoesNotContain("--multiple", args);
    }

    [Fact]
    public void Photos_may_be_chosen_several_at_once_and_come_back_together_in_order()
    {
        var (chosen, args) = RunFakeZenity(FileKind.Photo, "/pics/b b.jpg", "/pics/a.png");
        Assert.Equal([(FileKind.Photo, "/pics/b b.jpg"), (FileKind.Photo, "/pics/a.png")], chosen);
        Assert.Contains("--multiple", args);
        Assert.Contains(args, a => a.StartsWith("--separator="));
    }

    /// <summary>A stand-in zenity that records its arguments (one a line) and prints the given lines.</summary>
    private static (List<(FileKind Kind, string Path)> Chosen, string[] Args) RunFakeZenity(FileKind kind, params string[] output)
    {
        var dir = Directory.CreateTempSubdirectory("vf-dialog-").FullName;
        var argsFile = Path.Combine(dir, "args.txt");
        var fake = Path.Combine(dir, "zenity");
        // One echo for each path, so each comes back on its own line. The single quotes keep
        // spaces whole, so a path given here must not hold a single quote.
        var printed = string.Concat(output.Select(o => $"echo '{o}'\n"));
        File.WriteAllText(fake, $"#!/bin/sh\nfor a in \"$@\"; do echo \"$a\"; done > '{argsFile}'\n{printed}");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        // Only the fake's folder is searched, so an installed zenity cannot be picked up. The
        // script still runs, as it names /bin/sh in full and uses shell built-ins.
        Environment.SetEnvironmentVariable("PATH", dir);
        try
        {
            var chooser = new FileChooser();
            Assert.True(chooser.IsAvailable);
            Assert.True(chooser.Choose(kind));
            var clock = Stopwatch.StartNew();
            List<(FileKind Kind, string Path)> chosen;
            while ((chosen = chooser.TakeChosen()).Count == 0)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10));
                Thread.Sleep(5);
            }
            // The script writes its arguments before it prints a path, so this file is complete
            // once a choice has arrived.
            return (chosen, File.ReadAllLines(argsFile));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(dir, true);
        }
    }
}
