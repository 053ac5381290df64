using Versefold.Platform.Core;
using Versefold.Platform.Interop;

namespace Versefold.Shell;

/// <summary>Short notices shown by the host on its UI thread.</summary>
public sealed class ShowToast : Component
{
    public static ShowToast? instance;

    public string toastString = "";
    public NativeObject? currentActivity;
    public NativeObject? context;
    public string input = "";

    public override void Awake()
    {
        try
        {
            currentActivity = HostCalls.CurrentActivity();
            context = currentActivity.Call<NativeObject>("getApplicationContext");
        }
        catch (Exception e)
        {
            Log.Info("ShowToast: no activity: " + e.Message);
        }
        MakeSingletone();
    }

    public void MakeSingletone() => SingletonRule.Claim(this, ref instance, destroyDuplicateAtOnce: false);

    public void showToastOnUiThread(string toastString)
    {
        this.toastString = toastString;
        currentActivity?.Call("runOnUiThread", new NativeRunnable(showToast));
    }

    private void showToast()
    {
        var toast = new NativeClass("android.widget.Toast");
        var text = new NativeClass("java.lang.String").Construct(toastString);
        var length = toast.GetStatic<int>("LENGTH_SHORT");
        toast.CallStatic<NativeObject>("makeText", context, text, length).Call("show");
    }

    public void ToAndroidClipBoard(string txtField)
    {
    }
}
