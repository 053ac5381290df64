namespace Versefold.Platform.Interop;

/// <summary>A task handed to the native side to run on its UI thread.</summary>
public sealed class NativeRunnable : NativeObject
{
    private readonly Action _run;
    public NativeRunnable(Action run) => _run = run;
    public void Run() => _run();
}
