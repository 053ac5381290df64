/*
 * Feeds script text straight to ScriptParser.Parse and checks the ScriptLine records or the error
 * that come back; no command is run. The first test parses one script that mixes the commands, the
 * second covers quoted file names, and the theory gives short faulty scripts. Records and errors
 * both carry the 1-based line of the text, which is how a script's author finds the place.
 */
using Versefold.Cli;

namespace Versefold.Tests.App.Cli;

public class ScriptParserTests
{
    [Fact]
    public void Lines_parse_with_the_rest_of_a_send_line_as_its_text()
    {
        var lines = ScriptParser.Parse("""
            # a comment
            send LoadTemplate LoadMySingleTemplate /a b/x.vfpack?Neon Club
            send SettingController Export 720
            send AddAudioLoding addAudioSuccess
            wait 1.5
            frames 3
            key Escape
            drag 10 20 30 400
            click 12.5 300
            close
            screenshot out dir/shot.png
            dump state.json
            quit
            """, "s.txt");
        Assert.Equal(new ScriptLine.Send(2, "LoadTemplate", "LoadMySingleTemplate", "/a b/x.vfpack?Neon Club"), lines[0]);
        // With nothing after the method name the text is empty, not null.
        Assert.Equal(new ScriptLine.Send(4, "AddAudioLoding", "addAudioSuccess", ""), lines[2]);
        Assert.Equal(new ScriptLine.Wait(5, 1.5f), lines[3]);
        Assert.Equal(new ScriptLine.Frames(6, 3), lines[4]);
        // Four numbers and no duration: the parser fills in DefaultDragSeconds.
        Assert.Equal(new ScriptLine.Drag(8, 10, 20, 30, 400, ScriptParser.DefaultDragSeconds), lines[6]);
        Assert.Equal(new ScriptLine.Click(9, 12.5f, 300), lines[7]);
        Assert.Equal(new ScriptLine.Close(10), lines[8]);
        Assert.Equal(new ScriptLine.Screenshot(11, "out dir/shot.png"), lines[9]);
        Assert.IsType<ScriptLine.Quit>(lines[^1]);
    }

    [Fact]
    public void A_drop_names_its_files_with_quotes_around_names_with_spaces()
    {
        var dir = Directory.CreateTempSubdirectory("vf-drop-").FullName;
        var (a, b) = (Path.Combine(dir, "my photo.jpg"), Path.Combine(dir, "b.jpg"));
        File.WriteAllText(a, "x");
        File.WriteAllText(b, "x");
        // Only the name with a space is quoted; the quotes are gone from the parsed path.
        var drop = Assert.IsType<ScriptLine.Drop>(ScriptParser.Parse($"drop '{a}' {b}", "s.txt").Single());
        Assert.Equal([a, b], drop.Paths);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("wait", "s.txt:1: usage: wait SECONDS")]
    [InlineData("drop", "s.txt:1: usage: drop FILE")]
    [InlineData("frames 3\nwait soon", "s.txt:2: 'soon' is not a non-negative number")]
    [InlineData("\n\nexplode now", "s.txt:3: unknown command 'explode'")]
    [InlineData("send OnlyReceiver", "s.txt:1: send needs")]
    [InlineData("frames -1", "s.txt:1: '-1' is not a frame count")]
    [InlineData("drag 1 2 3", "s.txt:1: drag X1 Y1 X2 Y2")]
    [InlineData("key Esc", "s.txt:1: no key is called 'Esc'")]
    [InlineData("key 27", "s.txt:1: no key is called '27'")]
    [InlineData("click 10", "s.txt:1: usage: click X Y")]
    public void A_syntax_error_names_its_line(string text, string message)
    {
        var e = Assert.Throws<UsageException>(() => ScriptParser.Parse(text, "s.txt"));
        Assert.StartsWith(message, e.Message);
    }
}
