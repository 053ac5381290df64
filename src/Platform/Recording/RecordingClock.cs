using Versefold.Platform.Core;

namespace Versefold.Platform.Recording;

/// <summary>Picks the clock a recording on this engine runs on.</summary>
public static class RecordingClock
{
    /// <summary>
    /// On a fixed-step engine (export, tests) a <see cref="FixedStepClock"/> hooked into its frame
    /// loop; otherwise a <see cref="RealtimeClock"/>. Remove a fixed clock's hook when done with it.
    /// </summary>
    public static IRecordingClock For(Engine engine)
    {
        if (!engine.FixedStep)
            return new RealtimeClock();
        var clock = new FixedStepClock();
        engine.AddHook(clock);
        return clock;
    }
}
