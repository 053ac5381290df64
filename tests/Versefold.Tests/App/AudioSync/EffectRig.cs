using AudioSynchronizer;
using Versefold.Platform.Core;
using Versefold.Tests.Platform;

namespace Versefold.Tests.App.AudioSync;

/// <summary>
/// A fresh engine on the 1/60 s step with the spectrum value under the test's hand: every call
/// of <see cref="Beat"/> moves it across the default threshold (10), so each effect beats once.
/// </summary>
public sealed class EffectRig : IDisposable
{
    public const float Step = EngineFixture.Step;
    private readonly EngineFixture _fixture = new(kinds =>
    {
        Versefold.Platform.Scenes.PlatformKinds.RegisterAll(kinds);
        Versefold.AudioSync.AudioSyncKinds.Register(kinds);
    });

    public EffectRig(int seed = 1)
    {
        Spectrolizer.spectrumValue = 0f;
        RandomSource.Seed(seed);
    }

    public Engine Engine => _fixture.Engine;

    public static SceneObject NewObject(string name = "target", bool rect = false) => new(name, rect);

    /// <summary>Runs the first frame of newly added effects: a crossing in it could not beat yet.</summary>
    public void Settle() => Frames(1);

    /// <summary>Crosses the threshold and runs the frame in which every effect beats.</summary>
    public void Beat()
    {
        Spectrolizer.spectrumValue = Spectrolizer.spectrumValue > 10f ? 0f : 20f;
        Frames(1);
    }

    public void Frames(int n = 1) => _fixture.Frames(n);

    /// <summary>A beat, then <paramref name="frames"/> − 1 more frames, with the value read after each.</summary>
    public float[] TraceBeat(Func<float> value, int frames)
    {
        var trace = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            if (i == 0)
                Beat();
            else
                Frames();
            trace[i] = value();
        }
        return trace;
    }

    public void Dispose()
    {
        Engine.TimeScale = 1f;
        _fixture.Dispose();
        Spectrolizer.spectrumValue = 0f;
    }
}
