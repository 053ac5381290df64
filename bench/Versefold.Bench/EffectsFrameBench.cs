using BenchmarkDotNet.Attributes;
using AudioSynchronizer;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;

namespace Versefold.Bench;

/// <summary>
/// One headless frame of 500 beat-driven effects, every kind in turn, against the same objects
/// without effects. The spectrum value crosses the threshold never, every 8th frame or every
/// frame; the allocation column shows what each beat costs (its routine) and that a frame
/// without a beat costs nothing.
/// </summary>
[MemoryDiagnoser]
public class EffectsFrameBench
{
    private const float Step = 1f / 60f;
    private Engine _engine = null!;
    private int _frame;

    [Params(500)]
    public int Effects { get; set; }

    /// <summary>0: no beats; N: the spectrum value crosses the threshold every N frames.</summary>
    [Params(0, 8, 1)]
    public int BeatEvery { get; set; }

    [Params(true, false)]
    public bool WithEffects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new ComponentRegistry());
        RandomSource.Seed(5);
        Spectrolizer.spectrumValue = 0f;
        EffectScene.Build(Effects, WithEffects);
        // Past every start step and into the steady state, routines included.
        for (var i = 0; i < 120; i++)
            Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        if (BeatEvery > 0 && _frame % BeatEvery == 0)
            Spectrolizer.spectrumValue = Spectrolizer.spectrumValue > 10f ? 0f : 20f;
        _engine.Step(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Spectrolizer.spectrumValue = 0f;
    }
}
