/*
 * Runs the app session headless for tests and advances its engine only when a test asks for frames
 * or seconds. The constructor points process-wide state (the default store, the log outlet, the
 * input state) at the test before it creates the session; Dispose ends the session before it lets
 * go of the store and the log. Because that state is static, two fixtures alive at once would
 * overwrite each other's.
 */
using Versefold.Cli;
using Versefold.Platform.Core;
using Versefold.Platform.Storage;

namespace Versefold.Tests.App;

/// <summary>The whole app, headless on the 1/60 s step, with settings in a temp folder.</summary>
public sealed class AppFixture : IDisposable
{
    public const float Step = 1f / 60f;
    private readonly List<string> _log = new();

    public AppFixture(string? callsPath = null, int apiLevel = 29)
    {
        ConfigFolder = Directory.CreateTempSubdirectory("vf-config-").FullName;
        KeyValueStore.Default = new KeyValueStore(Path.Combine(ConfigFolder, "settings.json"));
        Log.Listener = line => { lock (_log) _log.Add(line); };
        Log.ToStandardError = false;
        Versefold.Platform.Input.Input.Reset();
        Session = new AppSession(new AppOptions { Headless = true, CallsPath = callsPath, ApiLevel = apiLevel });
    }

    public AppSession Session { get; }
    public Engine Engine => Session.Engine;
    public string ConfigFolder { get; }

    public IReadOnlyList<string> LogLines
    {
        // A copy taken under the lock, so a test can enumerate it while further lines are being
        // logged.
        get { lock (_log) return _log.ToArray(); }
    }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++)
            Engine.Step(Step);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame-clock time have passed.</summary>
    public void Seconds(float seconds) => Frames((int)Math.Round(seconds / Step));

    public void Dispose()
    {
        Session.Dispose();
        Log.Listener = null;
        Log.ToStandardError = true;
        KeyValueStore.Default = null!;
        try { Directory.Delete(ConfigFolder, true); } catch (IOException) { }
    }
}
