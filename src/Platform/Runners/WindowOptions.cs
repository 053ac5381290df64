namespace Versefold.Platform.Runners;

/// <summary>How the window runner opens its window and paces its clock.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 576;
    public int Height { get; init; } = 1024;
    public string Title { get; init; } = "Versefold";
    /// <summary>No visible window, still a GL context (export and visual tests under Xvfb).</summary>
    public bool Hidden { get; init; }
    /// <summary>A fixed step in seconds: every frame drawn, no sleeping. Null = real time.</summary>
    public float? FixedStep { get; init; }
    public int TargetFps { get; init; } = 60;
}
