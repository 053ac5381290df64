using BenchmarkDotNet.Attributes;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;

namespace Versefold.Bench;

/// <summary>
/// What the audio costs a frame: the spectrum query (128 bins) a sampler makes, and mixing one
/// 1/60 s frame of a playing song (which includes the spectrum hold's own transforms).
/// </summary>
[MemoryDiagnoser]
public class SpectrumQueryBench
{
    private readonly float[] _bins = new float[128];
    private Engine _engine = null!;
    private AudioSource _source = null!;
    private AudioMixer _mixer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new ComponentRegistry());
        var data = new float[AudioMixer.SampleRate * 2 * 4];
        var random = new Random(7);
        for (var i = 0; i < data.Length; i++)
            data[i] = (float)(0.3 * Math.Sin(i * 0.004) + 0.1 * (random.NextDouble() - 0.5));
        _source = new SceneObject("music").AddComponent<AudioSource>();
        _source.clip = new AudioClip("noise", data);
        _source.Play();
        _mixer = AudioMixer.Of(_engine);
        for (var i = 0; i < 30; i++)
            _engine.Step(1f / 60f);
    }

    [Benchmark]
    public float GetSpectrumData()
    {
        AudioOutput.GetSpectrumData(_bins, 0);
        return _bins[0];
    }

    [Benchmark]
    public long MixOneFrame()
    {
        if (!_source.isPlaying)
            _source.Play();
        _mixer.Mix(AudioMixer.SampleRate / 60);
        return _mixer.MixedFrames;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
