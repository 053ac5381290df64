using Versefold.Platform.Interop;

namespace Versefold.Shell;

/// <summary>
/// Host calls: static methods of the host class, the current activity first (read at each
/// call from the engine's player class), then strings. Callers wrap each call themselves.
/// </summary>
public static class HostCalls
{
    public const string HostClass = "com.root.bridge.AndroidPluginClass";

    /// <summary>
    /// What the preview screen shows, as flags: controls, filter, transition, video settings. A
    /// desktop host's panel reads its buttons from it; a host without the method just logs it.
    /// </summary>
    public const string PreviewViews = "ReceivePreviewViews";

    public static NativeObject CurrentActivity() =>
        new NativeClass(NativeInterop.PlayerClass).GetStatic<NativeObject>("currentActivity");

    public static void Call(string method, params string[] args)
    {
        var all = new object?[args.Length + 1];
        all[0] = CurrentActivity();
        for (var i = 0; i < args.Length; i++)
            all[i + 1] = args[i];
        new NativeClass(HostClass).CallStatic(method, all);
    }
}
