/*
 * Runs the app headless in its own process with a script that dumps the state, sends a photo and
 * dumps again. The test then compares the two JSON files, so it covers the path from script
 * command to dumped session state.
 */
using System.Text.Json.Nodes;
using Versefold.Platform.Graphics;

namespace Versefold.Tests.App.Cli;

/// <summary>A script can tell from its dump whether a photo was placed, and at what size.</summary>
public class StateDumpTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-dump-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_dump_shows_the_users_photo_as_its_name_and_size()
    {
        var photo = Path.Combine(_dir, "beach.png");
        // Four bytes a pixel, 40 * 60 * 4 = 9600 in all. Width and height differ so that swapping
        // them would fail the test.
        PngEncoder.Save(photo, 40, 60, new byte[40 * 60 * 4]);
        var (before, after) = (Path.Combine(_dir, "before.json"), Path.Combine(_dir, "after.json"));
        var script = Path.Combine(_dir, "photo.txt");
        File.WriteAllText(script, $"wait 6\ndump {before}\nsend SelectImage ReceiveSelectedSingleImagePath {photo}\nwait 2\ndump {after}\nquit\n");

        var result = AppProcess.Run(["script", script, "--headless"], _dir, display: false, timeoutSeconds: 120);

        Assert.True(result.ExitCode == 0, result.Output);
        // The indexer gives null for a JSON null and for a missing key alike, so either passes
        // here.
        Assert.Null(UserImage(before));
        var placed = UserImage(after)!;
        Assert.Equal(("beach", 40, 60), ((string)placed["name"]!, (int)placed["width"]!, (int)placed["height"]!));
    }

    private static JsonNode? UserImage(string dump) =>
        JsonNode.Parse(File.ReadAllText(dump))!["objects"]!["ExportController"]!["_UserImage"];
}
