namespace Versefold.Platform.Core;

/// <summary>Frame time of the running engine. Scaled time stands still at time scale 0.</summary>
public static class Time
{
    private static Engine E => Engine.Current ?? throw new InvalidOperationException("no engine is running");

    /// <summary>Scaled seconds of this frame: unscaled × time scale.</summary>
    public static float DeltaTime => E.DeltaTime;
    public static float UnscaledDeltaTime => E.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the engine started.</summary>
    public static float Now => (float)E.ScaledTime;
    public static float UnscaledNow => (float)E.UnscaledTime;
    public static int FrameCount => E.FrameCount;

    public static float TimeScale
    {
        get => E.TimeScale;
        set => E.TimeScale = value;
    }
}
