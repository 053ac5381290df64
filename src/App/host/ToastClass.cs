/*
 * Turns the two-step platform toast into a host notice: makeText only builds an object holding the
 * text, and nothing reaches the shared Toasts until show is called on it.
 */
using Versefold.Platform.Interop;

namespace Versefold.Host;

/// <summary>The desktop's "android.widget.Toast": makeText(context, text, length).show().</summary>
public sealed class ToastClass : INativeClass
{
    private readonly Toasts _toasts;

    public ToastClass(Toasts toasts) => _toasts = toasts;

    /// <summary>
    /// The text must arrive as a NativeString, so a plain string throws; the context is ignored and
    /// the length need only be an int.
    /// </summary>
    public object? CallStatic(string method, object?[] args) => method switch
    {
        "makeText" when args is [_, NativeString text, int] => new Toast(_toasts, text.Value),
        _ => throw new NativeException($"Toast has no static method '{method}' for these arguments"),
    };

    public object? GetStatic(string field) => field switch
    {
        "LENGTH_SHORT" => 0,
        "LENGTH_LONG" => 1,
        _ => throw new NativeException($"Toast has no field '{field}'"),
    };

    private sealed class Toast : NativeObject
    {
        private readonly Toasts _toasts;
        private readonly string _text;

        public Toast(Toasts toasts, string text)
        {
            _toasts = toasts;
            _text = text;
        }

        public override object? Call(string method, params object?[] args)
        {
            if (method != "show")
                return base.Call(method, args);
            // Each show queues the text again, so two calls give two notices.
            _toasts.Show(_text);
            return null;
        }
    }
}
