using BenchmarkDotNet.Attributes;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;

namespace Versefold.Bench;

/// <summary>One frame's spectrum query (128 bins) against a mixer that is playing music.</summary>
[MemoryDiagnoser]
public class SpectrumQueryBench
{
    private readonly float[] _bins = new float[128];
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new ComponentRegistry());
        var data = new float[AudioMixer.SampleRate * 2 * 4];
        var random = new Random(7);
        for (var i = 0; i < data.Length; i++)
            data[i] = (float)(0.3 * Math.Sin(i * 0.004) + 0.1 * (random.NextDouble() - 0.5));
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.clip = new AudioClip("noise", data);
        source.Play();
        for (var i = 0; i < 30; i++)
            _engine.Step(1f / 60f);
    }

    [Benchmark]
    public float GetSpectrumData()
    {
        AudioOutput.GetSpectrumData(_bins, 0);
        return _bins[0];
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
