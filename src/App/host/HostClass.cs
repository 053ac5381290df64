/*
 * Keeps a table from method name to action, which CallStatic looks up and runs when the app calls
 * the host. The constructor lists the accepted names, many with an action that does nothing, and
 * Handle later puts real behaviour in their place, as ExportCancel does for BackClickFromExport
 * and GalleryPublisher for RefressGellary.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Interop;

namespace Versefold.Host;

/// <summary>
/// The desktop's stand-in for the phone app's host class: its static methods take the
/// activity and strings, are logged, and do what the phone app would do on this machine.
/// </summary>
public sealed class HostClass : INativeClass
{
    private readonly DesktopHost _host;
    private readonly Dictionary<string, Action<string[]>> _methods;

    public HostClass(DesktopHost host)
    {
        _host = host;
        // Names are matched by exact spelling and case. An empty action still makes the call
        // valid: it is checked, recorded and logged, where an unlisted name throws.
        _methods = new Dictionary<string, Action<string[]>>(StringComparer.Ordinal)
        {
            ["GoToMainAct"] = _ => _host.ShowHostPanel(),
            ["CheckVersion"] = _ => _host.Send("SettingController", "checkAndroidVersion", _host.ApiLevel.ToString()),
            ["LoadVideo"] = _ => { },
            ["MannageImageFilterAndTransitionButton"] = _ => { },
            ["ShowLyricStyles"] = _ => { },
            ["HideLyricStyles"] = _ => { },
            ["ReceiveFlagForFilterOrTransitionPanelStatus"] = _ => { },
            [Shell.HostCalls.PreviewViews] = _ => { },
            ["isVideo"] = _ => { },
            ["motionVisible"] = _ => { },
            ["backToMain"] = _ => { },
            ["hideUIWhenRecord"] = _ => { },
            ["RemoveWatermark"] = _ => _host.Send("SettingController", "RemoveWatermarkSuccess", ""),
            ["BackClickFromExport"] = _ => { },
            ["prepareSongForCreateVideo"] = _ => { },
            ["createVideo"] = _ => { },
            ["WithAudiocreateVideo"] = _ => { },
            ["RefressGellary"] = _ => { },
            ["exportProgress"] = _ => { },
        };
    }

    public IEnumerable<string> Methods => _methods.Keys;

    /// <summary>Lets a later part of the desktop host take over what a call does.</summary>
    public void Handle(string method, Action<string[]> action)
    {
        // A misspelt name fails here, at registration, instead of leaving a handler that is never
        // called.
        if (!_methods.ContainsKey(method))
            throw new ArgumentException($"the host has no method {method}");
        // The new action replaces the earlier one; the two are not chained.
        _methods[method] = action;
    }

    public object? CallStatic(string method, object?[] args)
    {
        if (!_methods.TryGetValue(method, out var action))
            throw new NativeException($"{HostClassName} has no method '{method}'");
        if (args.Length == 0 || args[0] is not NativeObject)
            throw new NativeException($"{method}: the first argument must be the activity");
        // The activity is dropped, so (activity, "a.mp4") reaches the action as ["a.mp4"]. A null
        // argument fails like any other non-string.
        var strings = new string[args.Length - 1];
        for (var i = 1; i < args.Length; i++)
            strings[i - 1] = args[i] as string ?? throw new NativeException($"{method}: argument {i} is not a string");
        // Recorded and logged before the action runs, so a call whose action throws still leaves
        // its trace.
        _host.Calls.Add(method, strings);
        Log.Info($"host call {method}({string.Join(", ", strings)})");
        action(strings);
        // Actions return nothing; an answer goes back through Send, as for CheckVersion.
        return null;
    }

    public object? GetStatic(string field) => throw new NativeException($"{HostClassName} has no field '{field}'");

    private const string HostClassName = "AndroidPluginClass";
}
