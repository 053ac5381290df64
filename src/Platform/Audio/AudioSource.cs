using Versefold.Platform.Core;

namespace Versefold.Platform.Audio;

/// <summary>
/// An audio player: plays one clip through the engine's <see cref="AudioMixer"/>.
/// <see cref="Play"/> starts a stopped source from its position, resumes a paused one and
/// restarts a playing one from the beginning. At the clip's end the source stops by itself and
/// rewinds. A muted source keeps its place but adds nothing to the mix. Time scale does not
/// touch audio. Disabling or destroying the component stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private enum State { Stopped, Playing, Paused }

    private AudioClip? _clip;
    private State _state;
    private long _cursor;
    private long _startCursor;
    private AudioMixer? _mixer;

    public bool mute;

    /// <summary>Gain from 0 to 1 (values outside are clamped when mixing).</summary>
    public float volume = 1f;

    /// <summary>
    /// Receives this source's share of every mixed buffer (after volume; silence while muted),
    /// interleaved stereo at 48 kHz, on the frame thread. Recorders tap the song here.
    /// </summary>
    public Action<ReadOnlySpan<float>>? Tap;

    /// <summary>Setting a clip stops the source and rewinds it.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            Stop();
            _clip = value;
        }
    }

    public bool isPlaying => _state == State.Playing;

    /// <summary>Position in seconds, of what has been heard (see <see cref="AudioMixer.LookaheadFrames"/>).</summary>
    public float time
    {
        get => timeSamples / (float)AudioMixer.SampleRate;
        set => timeSamples = (int)Math.Round(value * (double)AudioMixer.SampleRate);
    }

    /// <summary>Position in sample frames.</summary>
    public int timeSamples
    {
        get
        {
            if (_clip == null)
                return 0;
            var heard = Math.Max(_startCursor, _cursor - (_mixer?.LookaheadFrames ?? 0));
            return (int)Math.Min(heard, _clip.samples);
        }
        set
        {
            var at = Math.Clamp(value, 0, _clip?.samples ?? 0);
            _cursor = at;
            _startCursor = at;
        }
    }

    public void Play()
    {
        if (_clip == null || IsDestroyed)
            return;
        if (_state == State.Playing)
            timeSamples = 0;
        _state = State.Playing;
        _mixer ??= AudioMixer.Of(SceneObject.Engine);
        _mixer.Add(this);
    }

    public void Pause()
    {
        if (_state != State.Playing)
            return;
        _state = State.Paused;
        _startCursor = timeSamples;
        _cursor = _startCursor;
        _mixer?.Remove(this);
    }

    public void UnPause()
    {
        if (_state != State.Paused)
            return;
        _state = State.Playing;
        _mixer?.Add(this);
    }

    public void Stop()
    {
        _state = State.Stopped;
        _cursor = 0;
        _startCursor = 0;
        _mixer?.Remove(this);
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy() => Stop();

    /// <summary>
    /// Writes the next <paramref name="output"/>.Length / 2 frames of this source into
    /// <paramref name="output"/> and advances. False once the clip has ended.
    /// </summary>
    internal bool Render(Span<float> output, int lookaheadFrames)
    {
        var clip = _clip!;
        var frames = output.Length / AudioMixer.Channels;
        var available = (int)Math.Clamp(clip.samples - _cursor, 0, frames);
        var gain = mute ? 0f : Math.Clamp(volume, 0f, 1f);
        var source = clip.Data.AsSpan((int)Math.Min(_cursor, clip.samples) * AudioMixer.Channels, available * AudioMixer.Channels);
        for (var i = 0; i < source.Length; i++)
            output[i] = source[i] * gain;
        output[source.Length..].Clear();
        _cursor += frames;
        Tap?.Invoke(output);
        if (_cursor - lookaheadFrames < clip.samples)
            return true;
        _state = State.Stopped;
        _cursor = 0;
        _startCursor = 0;
        return false;
    }
}
