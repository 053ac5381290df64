using Versefold.Platform.Storage;

namespace Versefold.Tests.Platform.Storage;

/// <summary>
/// Work done ahead on a file is handed over once, to the first request for that same unchanged
/// file; anything else (a changed file, failed work, a second request) is left to the caller.
/// </summary>
public class FileAheadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-ahead-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FileWith(string text)
    {
        var path = Path.Combine(_dir, "song.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void The_first_request_for_the_same_file_takes_the_result_and_a_second_finds_none()
    {
        var path = FileWith("la la");
        var ahead = new FileAhead<string>();
        var runs = 0;
        ahead.Start(path, full => { Interlocked.Increment(ref runs); return File.ReadAllText(full); });
        ahead.Start(path, full => { Interlocked.Increment(ref runs); return "again"; });

        // The same file named another way is the same file.
        Assert.Equal("la la", ahead.Take(Path.Combine(_dir, ".", "song.txt")));
        Assert.Null(ahead.Take(path));
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData("changed")]
    [InlineData("failed")]
    [InlineData("missing")]
    public void A_result_that_may_not_be_right_is_not_handed_over(string what)
    {
        var path = FileWith("first words");
        var ahead = new FileAhead<string>();
        var release = new ManualResetEventSlim();
        ahead.Start(path, full =>
        {
            release.Wait(TimeSpan.FromSeconds(10));
            return what == "failed" ? throw new InvalidDataException("not a song") : "first words";
        });
        if (what == "changed")
        {
            File.WriteAllText(path, "other, longer words");
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        }
        else if (what == "missing")
            File.Delete(path);
        release.Set();

        Assert.Null(ahead.Take(path));
    }
}
