using System.Diagnostics;
using Versefold.Host;

namespace Versefold.Tests.App.Host;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class FileChooserTests
{
    [Fact]
    public void The_dialog_runs_as_its_own_process_and_hands_the_chosen_file_back()
    {
        var dir = Directory.CreateTempSubdirectory("vf-dialog-").FullName;
        var argsFile = Path.Combine(dir, "args.txt");
        var fake = Path.Combine(dir, "zenity");
        File.WriteAllText(fake, $"#!/bin/sh\nfor a in \"$@\"; do echo \"$a\"; done > '{argsFile}'\necho '/music/my song.mp3'\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", dir);
        try
        {
            var chooser = new FileChooser();
            Assert.True(chooser.IsAvailable);
            Assert.True(chooser.Choose(FileKind.Song));
            var clock = Stopwatch.StartNew();
            List<(FileKind Kind, string Path)> chosen;
            while ((chosen = chooser.TakeChosen()).Count == 0)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10));
                Thread.Sleep(5);
            }
            Assert.Equal((FileKind.Song, "/music/my song.mp3"), chosen.Single());
            var args = File.ReadAllLines(argsFile);
            Assert.Equal("--file-selection", args[0]);
            Assert.Contains("Choose a song | *.mp3 *.m4a *.aac *.ogg *.oga *.opus *.flac *.wav *.wma *.webm", args);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(dir, true);
        }
    }
}
