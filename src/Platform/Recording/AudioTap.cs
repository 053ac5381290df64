namespace Versefold.Platform.Recording;

/// <summary>
/// Feeds the buffers of an audio source into a recorder, each stamped with the recording clock
/// as it arrives (the time its first sample plays). Attach <see cref="Push"/> to the source's
/// tap; the source stays audible. After <see cref="Dispose"/> nothing more is committed.
/// </summary>
public sealed class AudioTap : IDisposable
{
    private readonly Mp4Recorder _recorder;
    private readonly IRecordingClock _clock;
    private volatile bool _disposed;

    public AudioTap(Mp4Recorder recorder, IRecordingClock clock)
    {
        _recorder = recorder;
        _clock = clock;
    }

    public void Push(ReadOnlySpan<float> interleaved)
    {
        if (!_disposed)
            _recorder.CommitAudio(interleaved, _clock.Now);
    }

    public void Dispose() => _disposed = true;
}
