namespace Versefold.Platform.Core;

/// <summary>
/// The app being paused (hidden, minimised) and resumed, and losing and gaining focus, as the
/// window reports them. Raised on the frame thread between frames.
/// </summary>
/// <remarks>
/// Going away, focus is lost before the pause; coming back, focus is gained before the resume,
/// so a component that resumes its work on a focus gain after a pause sees the pause still set.
/// </remarks>
public static class AppEvents
{
    /// <summary>True when the app is paused, false when it resumes.</summary>
    public static event Action<bool>? Paused;

    /// <summary>True when the app gains focus, false when it loses it.</summary>
    public static event Action<bool>? FocusChanged;

    public static void RaisePause(bool paused) => Raise(Paused, paused, "pause");

    public static void RaiseFocus(bool focused) => Raise(FocusChanged, focused, "focus");

    private static void Raise(Action<bool>? handlers, bool value, string what)
    {
        if (handlers == null)
            return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<bool>>())
        {
            try
            {
                handler(value);
            }
            catch (Exception e)
            {
                Log.Info($"app {what} handler failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
