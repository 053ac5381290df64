using System.Collections;
using Versefold.Platform.Core;
using Versefold.Platform.Interop;
using Versefold.Platform.Routines;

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

    /// <summary>
    /// The text goes to the clipboard (error reports come this way, so the user can paste them).
    /// It is not shown: the callers tell the user in their own words.
    /// </summary>
    public void ToAndroidClipBoard(string txtField)
    {
        input = txtField;
        PutOnClipboard();
    }

    /// <summary>Puts <see cref="input"/> on the clipboard as plain text, then shows it as a toast.</summary>
    public void CopyToClipboard()
    {
        PutOnClipboard();
        showToastOnUiThread(input);
    }

    private void PutOnClipboard()
    {
        try
        {
            var service = new NativeClass("android.content.Context").GetStatic<string>("CLIPBOARD_SERVICE");
            var clipboard = currentActivity!.Call<NativeObject>("getSystemService", service);
            var clip = new NativeClass("android.content.ClipData").CallStatic<NativeObject>("newPlainText", "quillNote", input);
            clipboard.Call("setPrimaryClip", clip);
        }
        catch (Exception e)
        {
            Log.Info("Clipboard : " + e.Message);
        }
    }

    /// <summary>The older hand-off of a finished video to the host, a tenth of a second later.</summary>
    public void AddAudio(string audioPath, string videopath, string fileName, string fromsdcard)
    {
        try
        {
            StartRoutine("waitForSeneLoad", waitForSeneLoad(audioPath, videopath, fileName, fromsdcard));
        }
        catch (Exception)
        {
            // Nothing to hand over without a running scene; the caller has no use for the error.
        }
    }

    private IEnumerator waitForSeneLoad(string audioPath, string videopath, string fileName, string fromsdcard)
    {
        yield return new WaitSeconds(0.1f);
        FinalAddAudio(audioPath, videopath, fileName, fromsdcard);
    }

    public void FinalAddAudio(string audioPath, string videopath, string fileName, string fromsdcard)
    {
        try
        {
            HostCalls.Call("createVideo", audioPath, videopath, fileName, fromsdcard);
        }
        catch (Exception)
        {
            // The host reports its own failures.
        }
    }
}
