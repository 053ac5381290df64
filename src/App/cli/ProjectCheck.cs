using Versefold.Host;

namespace Versefold.Cli;

/// <summary>
/// Checks a project's files before any window opens, all at once: the song's first packets
/// decode, the lyrics parse, each photo's header reads, the video probes and its trim starts
/// within it, the archive opens and its blueprint loads. The first problem, in the options'
/// order, names the option, the file and the reason.
/// </summary>
public static class ProjectCheck
{
    /// <summary>Longer than any one check takes; a file that never answers (a pipe) ends here.</summary>
    public static readonly TimeSpan Limit = MediaCheck.Timeout + TimeSpan.FromSeconds(3);

    /// <exception cref="UsageException">the first file that cannot be used, and why</exception>
    public static void Run(Project project)
    {
        var checks = new List<(string Option, string Path, Task<string?> Problem)>
        {
            ("--template", project.Template, Task.Run(() => MediaCheck.Template(project.Template, project.Blueprint))),
            ("--song", project.Song, Task.Run(() => MediaCheck.Song(project.Song))),
            ("--lyrics", project.Lyrics, Task.Run(() => MediaCheck.Lyrics(project.Lyrics))),
        };
        foreach (var photo in project.Photos)
            checks.Add((project.Photos.Count == 1 ? "--photo" : "--photos", photo, Task.Run(() => MediaCheck.Photo(photo))));
        if (project.Video is { } video)
        {
            checks.Add(("--video", video, Task.Run(() => MediaCheck.Video(video))));
            checks.Add(("--trim", video, Task.Run(() => MediaCheck.TrimStart(video, project.TrimStartMs))));
        }
        var deadline = Task.Delay(Limit);
        foreach (var (option, path, problem) in checks)
        {
            var reason = Task.WhenAny(problem, deadline).Result == problem
                ? problem.Result
                : $"it did not answer within {Limit.TotalSeconds:0} s";
            if (reason != null)
                throw new UsageException($"{option}: {Path.GetFileName(path)}: {reason}", pointsToHelp: false);
        }
    }
}
