namespace Versefold.Platform.Audio;

/// <summary>
/// Loads a clip from a "file://" URL in the background: start it with <see cref="Get"/>, poll
/// <see cref="IsDone"/> once a frame on the frame thread, then take the clip with
/// <see cref="GetClip"/>. A request always ends, within its timeout: either with a clip or with
/// <see cref="Error"/> saying why not. The URL is "file://" followed by the path as it stands,
/// with no unescaping: that is how the system builds them.
/// </summary>
public sealed class AudioClipRequest
{
    public const string Scheme = "file://";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    private readonly Task<AudioClip> _task;

    private AudioClipRequest(string url, TimeSpan timeout)
    {
        Url = url;
        _task = Core.PendingLoads.TrackOnCurrent(Task.Run(() => Load(url, timeout)));
    }

    public static AudioClipRequest Get(string url, TimeSpan? timeout = null) => new(url, timeout ?? DefaultTimeout);

    public string Url { get; }

    public bool IsDone => _task.IsCompleted;

    /// <summary>Null while running and on success; the reason once failed.</summary>
    public string? Error => _task.IsCompleted && _task.Exception is { } e ? e.InnerException!.Message : null;

    /// <summary>The decoded clip; throws with <see cref="Error"/> when the request failed or is still running.</summary>
    public AudioClip GetClip()
    {
        if (!_task.IsCompleted)
            throw new InvalidOperationException($"{Url} is still loading");
        if (_task.Exception is { } e)
            throw new AudioDecodeException(e.InnerException!.Message);
        return _task.Result;
    }

    private static AudioClip Load(string url, TimeSpan timeout)
    {
        if (!url.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
            throw new AudioDecodeException($"{url}: only {Scheme} URLs can be loaded");
        var path = url[Scheme.Length..];
        if (path.Length == 0)
            throw new AudioDecodeException($"{url}: no file named");
        return AudioDecoder.Decode(path, timeout);
    }
}
