/*
 * Picks the answer by method name and argument shape together, so a known name with other
 * arguments goes to the base class just as an unknown one does. The activity is its own
 * application context, so services come from the same object.
 */
using Versefold.Platform.Interop;

namespace Versefold.Host;

/// <summary>The desktop's activity: runs tasks on the host's UI thread and hands out services.</summary>
public sealed class DesktopActivity : NativeObject
{
    private readonly DesktopHost _host;

    public DesktopActivity(DesktopHost host) => _host = host;

    public override string ClassName => "Activity";

    public override object? Call(string method, params object?[] args) => method switch
    {
        "runOnUiThread" when args is [NativeRunnable r] => Run(r),
        "getApplicationContext" => this,
        "getSystemService" when args is ["clipboard"] => _host.Clipboard,
        _ => base.Call(method, args),
    };

    private object? Run(NativeRunnable runnable)
    {
        _host.UiThread.Post(runnable.Run);
        return null;
    }
}
