/*
 * Covers the beat detection that the effects inherit from SoundSyncer. Tests write the static
 * Spectrolizer.spectrumValue by hand, run one frame per value and look at which frames raised
 * OnBeat. A beat needs the value to cross the threshold between two frames and enough time on the
 * timer since the last beat. Because the value is static, it is reset before each effect that
 * depends on it is created.
 */
using AudioSynchronizer;
using Versefold.Platform.Core;
using Versefold.Tests.Platform;

namespace Versefold.Tests.App.AudioSync;

public class SoundSyncerTests
{
    /// <summary>
    /// Records the number of each frame that beats. It calls the base OnBeat first, which is what
    /// sets m_isBeat.
    /// </summary>
    private sealed class Counter : SoundSyncer
    {
        public readonly List<int> BeatFrames = new();
        public int Starts;

        public override void OnBeat()
        {
            base.OnBeat();
            BeatFrames.Add(Time.FrameCount);
        }

        public override void OnStart() => Starts++;
    }

    /// <summary>A subclass with its own start step in place of the base one.</summary>
    private sealed class OwnStart : SoundSyncer
    {
        /// <summary>
        /// Stays false because the empty Start above does not call the base, whose Start is what
        /// leads to OnStart.
        /// </summary>
        public bool Reached;
        public override void Start() { }
        public override void OnStart() => Reached = true;
    }

    /// <summary>
    /// Frames count from 1, so entry i is seen in frame i + 1. The timer is tested before the
    /// frame's time is added: in the time scale row the beat in frame 3 leaves it at 0, frame 7
    /// crosses but still finds 0, and frame 8 can fire.
    /// </summary>
    public static TheoryData<string, float[], float[]?, int[]> Crossings => new()
    {
        // name, spectrum value per frame, time scale per frame (null: 1), frames that beat
        { "a rise to exactly the threshold does not fire", [0, 5, 10, 10, 5], null, [] },
        { "a fall to exactly the threshold fires", [20, 20, 10], null, [3] },
        { "staying above fires on the way up and on the way down only", [0, 0, 15, 20, 30, 15, 12, 8, 0], null, [3, 8] },
        { "nothing fires in the first frame", [50, 50, 50], null, [] },
        { "the next frame may fire again", [0, 20, 0, 20, 0], null, [2, 3, 4, 5] },
        { "at time scale 0 at most one beat", [0, 0, 20, 0, 20, 0, 20, 0, 20], [1, 1, 0, 0, 0, 0, 1, 1, 1], [3, 8, 9] },
        { "time scale 0 from the start: no beat", [0, 20, 0, 20], [0, 0, 0, 0], [] },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void The_beat_test_fires_on_crossings_of_the_threshold(string name, float[] values, float[]? scales, int[] beats)
    {
        using var f = new EngineFixture();
        Spectrolizer.spectrumValue = 0;
        var effect = new SceneObject("effect").AddComponent<Counter>();
        for (var i = 0; i < values.Length; i++)
        {
            Spectrolizer.spectrumValue = values[i];
            f.Engine.TimeScale = scales?[i] ?? 1f;
            f.Frames();
        }
        Assert.True(beats.SequenceEqual(effect.BeatFrames), $"{name}: beats in frames [{string.Join(", ", effect.BeatFrames)}]");
    }

    [Fact]
    public void A_beat_marks_the_effect_and_leaves_one_frame_time_on_its_timer()
    {
        using var f = new EngineFixture();
        Spectrolizer.spectrumValue = 0;
        var effect = new SceneObject("effect").AddComponent<Counter>();
        Assert.Equal((10f, 0.005f, 0.025f, 7f), (effect.Beats, effect.timeStep, effect.timeToBeat, effect.restSmoothTime));
        f.Frames(2);
        Spectrolizer.spectrumValue = 11;
        f.Frames();
        Assert.Equal([3], effect.BeatFrames);
        Assert.True(effect.m_isBeat);
        // The beat sets the timer to zero and the frame time is added afterwards, so it holds one
        // step and not the three frames run so far.
        Assert.Equal(EngineFixture.Step, effect.m_timer);
        Assert.Equal((0f, 11f), (effect.m_previousAudioValue, effect.m_audioValue));
        Assert.Equal(1, effect.Starts);
    }

    [Fact]
    public void A_subclass_with_its_own_start_step_does_not_reach_OnStart()
    {
        using var f = new EngineFixture();
        var effect = new SceneObject("effect").AddComponent<OwnStart>();
        f.Frames(2);
        Assert.False(effect.Reached);
    }
}
