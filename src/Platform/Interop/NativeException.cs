namespace Versefold.Platform.Interop;

/// <summary>A native class, member or call that failed, as the phone's interop would throw.</summary>
public sealed class NativeException : Exception
{
    public NativeException(string message, Exception? inner = null) : base(message, inner) { }
}
