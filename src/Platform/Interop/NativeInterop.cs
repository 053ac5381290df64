namespace Versefold.Platform.Interop;

/// <summary>
/// The one registry that maps the phone's class names to desktop implementations, so the
/// system's interop calls stay as written and what they do is up to the desktop host.
/// </summary>
public static class NativeInterop
{
    private static readonly Dictionary<string, INativeClass> Classes = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The class of the engine's player, whose static "currentActivity" is the activity.</summary>
    public const string PlayerClass = "versefold.platform.PlayerActivity";

    public static void Register(string className, INativeClass implementation)
    {
        lock (Gate)
            Classes[className] = implementation;
    }

    public static void Clear()
    {
        lock (Gate)
            Classes.Clear();
    }

    /// <summary>Names are accepted with dots or slashes, as the phone's two lookups write them.</summary>
    public static INativeClass Resolve(string className)
    {
        var dotted = className.Replace('/', '.');
        lock (Gate)
            return Classes.TryGetValue(dotted, out var c) ? c : throw new NativeException($"class '{className}' not found");
    }

    public static bool IsRegistered(string className)
    {
        lock (Gate)
            return Classes.ContainsKey(className.Replace('/', '.'));
    }
}
