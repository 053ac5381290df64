namespace Versefold.Platform.Storage;

/// <summary>
/// Work on a file done ahead of the request for it: an export knows its song and photos from the
/// command line long before its screens ask for them, so their decodes can overlap the start-up.
/// <see cref="Start"/> runs the work on a worker; <see cref="Take"/> hands its result over once,
/// unless the file has changed since it was started. Work that failed is not handed over: the
/// caller does it again and reports its error as usual.
/// </summary>
public sealed class FileAhead<T> where T : class
{
    private readonly object _gate = new();
    private readonly Dictionary<string, (Stamp Stamp, Task<T> Work)> _started = new(StringComparer.Ordinal);

    private readonly record struct Stamp(string Full, DateTime Written, long Length);

    /// <summary>Starts <paramref name="work"/> on the file's full path, unless it already runs for that file.</summary>
    public void Start(string path, Func<string, T> work)
    {
        if (StampOf(path) is not { } stamp)
            return;
        lock (_gate)
        {
            if (!_started.ContainsKey(stamp.Full))
                _started[stamp.Full] = (stamp, Task.Run(() => work(stamp.Full)));
        }
    }

    /// <summary>The result of the work started for this file (waiting for it), taken once; null when there is none to use.</summary>
    public T? Take(string path, CancellationToken cancel = default)
    {
        if (StampOf(path) is not { } stamp)
            return null;
        (Stamp Stamp, Task<T> Work) started;
        lock (_gate)
        {
            if (!_started.Remove(stamp.Full, out started))
                return null;
        }
        if (started.Stamp != stamp)
            return null;
        try
        {
            started.Work.Wait(cancel);
            return started.Work.Result;
        }
        catch (AggregateException)
        {
            return null;
        }
    }

    private static Stamp? StampOf(string path)
    {
        try
        {
            if (path.Length == 0 || path.Contains('\0'))
                return null;
            var file = new FileInfo(Path.GetFullPath(path));
            return file.Exists ? new Stamp(file.FullName, file.LastWriteTimeUtc, file.Length) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
