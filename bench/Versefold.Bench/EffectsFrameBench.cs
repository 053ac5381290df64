using BenchmarkDotNet.Attributes;
using AudioSynchronizer;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;

namespace Versefold.Bench;

/// <summary>
/// One headless frame of 500 beat-driven effects, every kind in turn, against the same objects
/// without effects (the baseline). The spectrum value crosses the threshold never, every 8th
/// frame or every frame; the allocation column shows that a frame without a beat costs nothing
/// and a beat costs its routine.
/// Run: dotnet run -c Release --project bench/Versefold.Bench -- --filter '*EffectsFrameBench*'
/// </summary>
[MemoryDiagnoser]
public class EffectsFrameBench
{
    private const float Step = 1f / 60f;
    private Engine _bare = null!;
    private Engine _effects = null!;
    private int _frame;

    [Params(500)]
    public int Count { get; set; }

    /// <summary>0: no beats; N: the spectrum value crosses the threshold every N frames.</summary>
    [Params(0, 8, 1)]
    public int BeatEvery { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        RandomSource.Seed(5);
        Spectrolizer.spectrumValue = 0f;
        _bare = Build(withEffects: false);
        _effects = Build(withEffects: true);
    }

    [Benchmark(Baseline = true)]
    public void WithoutEffects() => Frame(_bare);

    [Benchmark]
    public void WithEffects() => Frame(_effects);

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _effects.Dispose();
        Spectrolizer.spectrumValue = 0f;
    }

    private Engine Build(bool withEffects)
    {
        var engine = new Engine(new ComponentRegistry());
        EffectScene.Build(Count, withEffects);
        // Past every start step and into the steady state, routines included.
        for (var i = 0; i < 120; i++)
            Frame(engine);
        return engine;
    }

    private void Frame(Engine engine)
    {
        _frame++;
        if (BeatEvery > 0 && _frame % BeatEvery == 0)
            Spectrolizer.spectrumValue = Spectrolizer.spectrumValue > 10f ? 0f : 20f;
        engine.Step(Step);
    }
}
