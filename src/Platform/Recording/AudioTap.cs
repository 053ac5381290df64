using Versefold.Platform.Audio;

namespace Versefold.Platform.Recording;

/// <summary>
/// Feeds the buffers of an audio source into a recorder, each stamped with the time its first
/// sample is heard. On a source that is the recording clock now, moved by how far the mixer's
/// output runs ahead of what is heard (<see cref="AudioMixer.SecondsUntilHeard"/>), so picture
/// and sound keep the relation they have on a device; a buffer pushed by hand is heard now. The
/// source stays audible. After <see cref="Dispose"/> nothing more is committed.
/// </summary>
public sealed class AudioTap : IDisposable
{
    private readonly Mp4Recorder _recorder;
    private readonly IRecordingClock _clock;
    private readonly AudioSource? _source;
    private readonly AudioMixer? _mixer;
    private volatile bool _disposed;

    /// <summary>A tap fed by hand through <see cref="Push"/>: each buffer is stamped with the clock as it comes.</summary>
    public AudioTap(Mp4Recorder recorder, IRecordingClock clock)
    {
        _recorder = recorder;
        _clock = clock;
    }

    /// <summary>A tap on <paramref name="source"/>: every buffer it plays from now on is recorded.</summary>
    public AudioTap(AudioSource source, Mp4Recorder recorder, IRecordingClock clock) : this(recorder, clock)
    {
        _source = source;
        _mixer = AudioMixer.Of(source.SceneObject.Engine);
        source.Tap += Push;
    }

    public void Push(ReadOnlySpan<float> interleaved)
    {
        if (_disposed)
            return;
        var heardIn = _mixer?.SecondsUntilHeard(_mixer.MixedFrames) ?? 0;
        _recorder.CommitAudio(interleaved, _clock.Now + heardIn);
    }

    public void Dispose()
    {
        _disposed = true;
        if (_source != null)
            _source.Tap -= Push;
    }
}
