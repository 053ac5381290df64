using Versefold.Host;
using Versefold.Platform.Core;
using Versefold.Platform.Interop;
using Versefold.Shell;

namespace Versefold.Cli;

/// <summary>
/// One run of the app: the engine with every kind registered, the host-message allow-list,
/// the desktop host and the platform services, booted on a first scene.
/// </summary>
public sealed class AppSession : IDisposable
{
    public const string FirstScene = "Splash";

    public AppSession(AppOptions options)
    {
        Options = options;
        if (options.LogPath != null)
            Log.OpenFile(options.LogPath);
        Engine = new Engine(SystemKinds.Create());
        Engine.Host.Policy = new HostMessageIndex();
        NativeInterop.Clear();
        Host = new DesktopHost(Engine, options.CallsPath, options.ApiLevel);
        Host.Install();
        Host.Panel.Gallery.IncludeTools = options.Calibration;
        Platform.Audio.AudioMixer.Of(Engine);
        Platform.Archives.StandardAssetDecoders.Register();
        Engine.AddHook(new Platform.Rendering.Compositor());
    }

    public AppOptions Options { get; }
    public Engine Engine { get; }
    public DesktopHost Host { get; }

    public void Boot(string scene = FirstScene) => Engine.Scenes.LoadNow(scene);

    public void Dispose()
    {
        Engine.Dispose();
        Host.Dispose();
        NativeInterop.Clear();
        Log.CloseFile();
    }
}
