/*
 * Runs the beats command on generated songs whose kick times are known, and on bad arguments. Run
 * calls the command directly, so the arguments start after the command's name, and returns the
 * exit code with the text of both streams. Songs go into the fixture's folder, which Dispose
 * clears away after each case.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Versefold.Cli;
using Versefold.Tests.Platform.Audio;

namespace Versefold.Tests.App.Cli;

public class BeatsCommandTests : IDisposable
{
    private readonly AudioFixtures _files = new();

    public void Dispose() => _files.Dispose();

    private (int code, string output, string errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = BeatsCommand.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Every_kick_of_a_song_rises_once_with_the_defaults(int fps)
    {
        var song = Path.Combine(_files.Folder, "groove.wav");
        TestSignals.WriteWav(TestSignals.Groove(120, 8), song);
        var (code, output, _) = Run("--song", song, "--fps", fps.ToString(CultureInfo.InvariantCulture));

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.Matches(new Regex(@"^\d+\.\d{3} (rising|falling)$"), l));
        // The time is the part before the space, parsed with the invariant culture because the
        // output has a decimal point on every machine.
        var rising = lines.Where(l => l.EndsWith(" rising")).Select(l => double.Parse(l.Split(' ')[0], CultureInfo.InvariantCulture)).ToArray();
        var kicks = TestSignals.KickTimes(120, 8);
        Assert.Equal(kicks.Length, rising.Length);
        // Equal counts, checked just above, allow pairing by index. The difference is signed: a
        // rise may come up to 50 ms after its kick but not before it.
        for (var i = 0; i < kicks.Length; i++)
            Assert.InRange(rising[i] - kicks[i], 0, 0.05);
        // Each rise needs its fall, so the last beat may not be left open when the song ends.
        Assert.Equal(rising.Length, lines.Count(l => l.EndsWith(" falling")));
    }

    [Fact]
    public void A_higher_threshold_or_a_lower_speed_hears_less()
    {
        var song = Path.Combine(_files.Folder, "groove.wav");
        TestSignals.WriteWav(TestSignals.Groove(120, 4), song);
        // Either option alone is enough to silence the same groove completely.
        Assert.Equal("", Run("--song", song, "--threshold", "1000").output);
        Assert.Equal("", Run("--song", song, "--speed", "0").output);
    }

    [Theory]
    [InlineData(new string[0], "Option '--song' is required")]
    [InlineData(new[] { "--song" }, "Required argument missing for option: '--song'")]
    [InlineData(new[] { "--song", "a.mp3", "--fps", "0" }, "--fps takes a whole number from 1 to 1000, not '0'")]
    [InlineData(new[] { "--song", "a.mp3", "--speed", "fast" }, "--speed: 'fast' is not a number")]
    [InlineData(new[] { "--song", "a.mp3", "--loud" }, "'--loud'")]
    public void Bad_arguments_print_the_usage(string[] args, string problem)
    {
        // No a.mp3 exists, yet the expected messages are about the options, so these must be
        // checked before the song is opened.
        var (code, output, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(problem, errors);
        Assert.Contains("see 'versefold beats --help'", errors);
    }

    [Fact]
    public void A_missing_song_is_bad_input()
    {
        var (code, _, errors) = Run("--song", Path.Combine(_files.Folder, "gone.mp3"));
        Assert.Equal(2, code);
        Assert.StartsWith("versefold beats: --song: no file", errors);
    }
}
