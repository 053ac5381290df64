using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Versefold.Platform.Audio;

/// <summary>
/// Plays the mix through a Raylib audio stream that pulls from a queue on the audio thread.
/// The mixer is paced by the wall clock, the device by its own: the queue between them starts
/// playing once it holds 50 ms, answers an underrun with silence (and fills up again before going
/// on), and drops the oldest sound past a fifth of a second.
/// <para>
/// Its latency is what the queue holds plus what the device has taken and not yet played: the
/// device pulls one period at a time and keeps about two more in its own buffer (miniaudio's
/// default of three periods), so two of the last pull's size are counted for it. With PulseAudio
/// at PULSE_LATENCY_MSEC=30 this reads 60–80 ms here.
/// </para>
/// </summary>
internal sealed class RaylibAudioSink : IAudioSink
{
    private const int StartFrames = AudioMixer.SampleRate / 20;
    private const int MaxQueuedFrames = AudioMixer.SampleRate / 5;

    // The device calls back into static code; there is one sound card and one sink on it.
    private static RaylibAudioSink? _playing;

    private readonly object _gate = new();
    private readonly float[] _queue = new float[MaxQueuedFrames * AudioMixer.Channels];
    private readonly AudioStream _stream;
    private int _head;
    private int _count;
    private bool _started;
    private int _lastPull;

    public unsafe RaylibAudioSink()
    {
        _playing = this;
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
        Raylib.SetAudioStreamCallback(_stream, &Pull);
        Raylib.PlayAudioStream(_stream);
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        lock (_gate)
        {
            foreach (var s in interleaved)
            {
                if (_count == _queue.Length)
                {
                    _head = (_head + 1) % _queue.Length;
                    _count--;
                }
                _queue[(_head + _count) % _queue.Length] = Math.Clamp(s, -1f, 1f);
                _count++;
            }
        }
    }

    public void Pump() { }

    public int LatencyFrames
    {
        get
        {
            lock (_gate)
                return _count / AudioMixer.Channels + 2 * _lastPull;
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        if (_playing == this)
            _playing = null;
    }

    private void Fill(Span<float> output)
    {
        lock (_gate)
        {
            _lastPull = output.Length / AudioMixer.Channels;
            if (!_started && _count >= StartFrames * AudioMixer.Channels)
                _started = true;
            var n = _started ? Math.Min(_count, output.Length) : 0;
            for (var i = 0; i < n; i++)
                output[i] = _queue[(_head + i) % _queue.Length];
            _head = (_head + n) % _queue.Length;
            _count -= n;
            output[n..].Clear();
            if (n < output.Length)
                _started = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Pull(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioMixer.Channels);
        if (_playing is { } sink)
            sink.Fill(output);
        else
            output.Clear();
    }
}
