using Raylib_cs;

namespace Versefold.Platform.Audio;

/// <summary>
/// Plays the mix through a Raylib audio stream. The mixer is paced by the wall clock, the device
/// by its own; a small queue between them absorbs the difference (silence on underrun, the oldest
/// sound dropped past a fifth of a second).
/// </summary>
internal sealed class RaylibAudioSink : IAudioSink
{
    private const int BufferFrames = 1024;
    private const int MaxQueuedFrames = AudioMixer.SampleRate / 5;

    private readonly AudioStream _stream;
    private readonly Queue<float> _queue = new();
    private readonly float[] _buffer = new float[BufferFrames * AudioMixer.Channels];

    public RaylibAudioSink()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
        Raylib.PlayAudioStream(_stream);
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        foreach (var s in interleaved)
            _queue.Enqueue(s);
        while (_queue.Count > MaxQueuedFrames * AudioMixer.Channels)
            _queue.Dequeue();
    }

    public unsafe void Pump()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            for (var i = 0; i < _buffer.Length; i++)
                _buffer[i] = _queue.TryDequeue(out var s) ? Math.Clamp(s, -1f, 1f) : 0f;
            fixed (float* data = _buffer)
                Raylib.UpdateAudioStream(_stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
    }
}
