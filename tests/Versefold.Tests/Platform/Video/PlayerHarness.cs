using Versefold.Platform.Core;
using Versefold.Platform.Video;

namespace Versefold.Tests.Platform.Video;

/// <summary>A video player on a fresh fixed-step engine, with every event it raised recorded.</summary>
public sealed class PlayerHarness : IDisposable
{
    private readonly EngineFixture _engine = new();

    public PlayerHarness(bool autoStart = false)
    {
        Player = new SceneObject("video").AddComponent<VideoPlayer>();
        Player.AutoStart = autoStart;
        Player.Events += (p, kind, error) => Events.Add((kind, error, Environment.CurrentManagedThreadId, Engine.FrameCount));
    }

    public Engine Engine => _engine.Engine;
    public VideoPlayer Player { get; }
    public List<(VideoEvent Kind, VideoError Error, int Thread, int Frame)> Events { get; } = new();
    public IEnumerable<VideoEvent> Kinds => Events.Select(e => e.Kind);

    public void Open(string path) => Assert.True(Player.OpenFile(VideoLocation.AbsolutePath, path, Player.AutoStart));

    public void Frames(int n = 1, float step = EngineFixture.Step)
    {
        for (var i = 0; i < n; i++)
            Engine.Step(step);
    }

    /// <summary>
    /// Steps until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/> frames of at
    /// least 5 ms of real time each, so a wall-clock bound inside the player has time to pass.
    /// </summary>
    public void RunUntil(Func<bool> done, int maxFrames = 2000, float step = EngineFixture.Step)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            Engine.Step(step);
            var spent = System.Diagnostics.Stopwatch.GetElapsedTime(started);
            if (spent < TimeSpan.FromMilliseconds(5))
                Thread.Sleep(TimeSpan.FromMilliseconds(5) - spent);
        }
        Assert.True(done(), $"condition not met after {maxFrames} frames; events: {string.Join(", ", Kinds)}");
    }

    public void OpenAndWaitForFirstFrame(string path)
    {
        Open(path);
        RunUntil(() => Kinds.Contains(VideoEvent.FirstFrameReady) || Kinds.Contains(VideoEvent.Error));
        Assert.DoesNotContain(VideoEvent.Error, Kinds);
    }

    public void Dispose() => _engine.Dispose();
}
