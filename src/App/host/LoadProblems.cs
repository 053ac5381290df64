using Versefold.Shell;

namespace Versefold.Host;

/// <summary>
/// Why the last file of each kind did not load, as the host's panel shows it beside that row:
/// read from the app's notices (the toasts it shows for every failed load) and from the host's
/// own checks. A new choice of a kind clears its problem.
/// </summary>
public sealed class LoadProblems
{
    private readonly Toasts _toasts;
    private readonly Dictionary<FileKind, LoadProblem> _problems = new();
    private readonly List<string> _own = new();
    private int _read;

    public LoadProblems(Toasts toasts) => _toasts = toasts;

    /// <summary>The app's notice of a failed load, read on the frame thread.</summary>
    public event Action<LoadProblem>? Noticed;

    public LoadProblem? Of(FileKind kind) => _problems.GetValueOrDefault(kind);

    public void Clear(FileKind kind) => _problems.Remove(kind);

    /// <summary>A problem the host found itself; told to the user as the app tells its own.</summary>
    public void Report(FileKind kind, string path, string reason)
    {
        var problem = new LoadProblem(kind, Path.GetFileName(path), reason);
        _problems[kind] = problem;
        var text = problem.Notice;
        // The host's own toast is not read back as the app's.
        _own.Add(text);
        _toasts.Show(text);
    }

    /// <summary>Takes the app's new notices.</summary>
    public void BeginFrame()
    {
        var shown = _toasts.Shown;
        for (; _read < shown.Count; _read++)
        {
            if (_own.Remove(shown[_read]))
                continue;
            if (!LoadNotice.TryRead(shown[_read], out var notice, out var file, out var reason) || LoadProblem.KindOf(notice) is not { } kind)
                continue;
            var problem = new LoadProblem(kind, file, reason);
            _problems[kind] = problem;
            Noticed?.Invoke(problem);
        }
    }
}
