/*
 * Set-up on waking looks up the host class, its method ids and one capturing object, and keeps
 * them as raw handles. StartCapturing then configures and starts that object and opens the gate
 * that OnPostRender checks, so rendered frames flow through CaptureFrame until StopCapturing
 * closes it. About a second after a successful stop, the host is asked to join the song to the
 * video. A zero capturingObject means set-up did not finish, and turns the start, frame and stop
 * calls into no-ops towards the host.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Interop;
using Versefold.Platform.Rendering;
using Versefold.Shell;

namespace Versefold.Export;

/// <summary>
/// The older recording back-end: each rendered frame of the camera it sits on goes, as a native
/// texture id, to the host's frame-capture object, reached through the raw native interface.
/// The driver takes this path only when its old-plugin flag is set; the set-up with the host
/// and the per-frame copy run whenever the component is present.
/// </summary>
public sealed class Capture : Component, IPostRender
{
    public const string CapturingClass = "com/root/bridge/Capturing";

    public static Capture? instance;

    public int videoWidth;
    public int videoHeight;
    public int videoFrameRate = 30;
    public int videoBitRate = 3000;
    public string videoDir = "";
    public string fileName = "Tamso Music-";
    /// <summary>
    /// A global handle from SetUp, or zero; the method ids below are only used together with it.
    /// </summary>
    public IntPtr capturingObject;
    public float startTime;
    /// <summary>
    /// Seconds after startTime at which the next frame is due, not an absolute time.
    /// </summary>
    public float nextCaptureTime;
    public NativeObject? playerActivityContext;
    public string videopath = "";
    public string videopathFinal = "";

    public static IntPtr constructorMethodID;
    public static IntPtr initCapturingMethodID;
    public static IntPtr startCapturingMethodID;
    public static IntPtr captureFrameMethodID;
    public static IntPtr stopCapturingMethodID;
    public static IntPtr getDirectoryDCIMMethodID;

    public bool isRunning { get; private set; }

    public override void Awake()
    {
        instance = this;
        SetUp();
    }

    private void SetUp()
    {
        try
        {
            var player = RawNative.FindClass(NativeInterop.PlayerClass);
            playerActivityContext = new NativeClass(NativeInterop.PlayerClass).GetStatic<NativeObject>("currentActivity");
            RawNative.DeleteLocalRef(player);
            var clazz = RawNative.FindClass(CapturingClass);
            // The chain stops at the first missing method, leaving capturingObject zero. FindClass
            // gives zero for an unknown class, which shows up here as a missing constructor.
            if (!Find(clazz, "<init>", "(Landroid/content/Context;II)V", "Can't find Capturing constructor.", out constructorMethodID) ||
                !Find(clazz, "initCapturing", "(IIII)V", "Can't find initCapturing() method.", out initCapturingMethodID) ||
                !Find(clazz, "startCapturing", "(Ljava/lang/String;)V", "Can't find startCapturing() method.", out startCapturingMethodID) ||
                !Find(clazz, "captureFrame", "(I)V", "Can't find captureFrame() method.", out captureFrameMethodID) ||
                !Find(clazz, "stopCapturing", "()V", "Can't find stopCapturingMethodID() method.", out stopCapturingMethodID))
                return;
            // This id is not checked: a zero one makes the next call throw, and set-up ends in the
            // catch without a capturing object.
            getDirectoryDCIMMethodID = RawNative.GetStaticMethodID(clazz, "getDirectoryDCIM", "()Ljava/lang/String;");
            videoDir = RawNative.CallStaticStringMethod(clazz, getDirectoryDCIMMethodID) ?? "";
            Log.Info("Video Dir : " + videoDir);
            var local = RawNative.NewObject(clazz, constructorMethodID, playerActivityContext, Screen.Width, Screen.Height);
            if (local == IntPtr.Zero)
            {
                Log.Info("--- Can't create Capturing object.");
                return;
            }
            // The global handle must be taken before the local one is deleted, since deleting a
            // handle makes it unusable for later calls.
            capturingObject = RawNative.NewGlobalRef(local);
            RawNative.DeleteLocalRef(local);
            RawNative.DeleteLocalRef(clazz);
            isRunning = false;
        }
        catch (Exception e)
        {
            Log.Info("Err : " + e.Message);
        }
    }

    /// <summary>
    /// A zero class is answered here because GetMethodID throws on a handle that is not live.
    /// </summary>
    private static bool Find(IntPtr clazz, string name, string signature, string missing, out IntPtr id)
    {
        id = clazz == IntPtr.Zero ? IntPtr.Zero : RawNative.GetMethodID(clazz, name, signature);
        if (id != IntPtr.Zero)
            return true;
        Log.Info(missing);
        return false;
    }

    /// <summary>After the camera has drawn: its picture stays as it is; at most one capture per frame, on the capture clock.</summary>
    public void OnPostRender(Camera camera)
    {
        if (!isRunning || Time.Now - startTime < nextCaptureTime)
            return;
        CaptureFrame((int)(camera.TargetTexture?.NativeTextureId ?? 0));
        // The due time moves by a fixed step, not from the current time, so a late frame does not
        // shift the schedule. At 30 per second, frames at 0.016, 0.032 and 0.048 s give captures
        // at 0.016 and 0.048, with the due time going 0, 0.033, 0.067.
        nextCaptureTime += 1f / videoFrameRate;
    }

    public void CaptureFrame(int textureID)
    {
        if (capturingObject == IntPtr.Zero)
            return;
        try
        {
            RawNative.CallVoidMethod(capturingObject, captureFrameMethodID, textureID);
        }
        catch (Exception)
        {
            // A frame the host could not take is simply missing from its file.
        }
    }

    public void StartCapturing(int width, int height, string FileName, string VideoPath)
    {
        videoWidth = width;
        videoHeight = height;
        Log.Info($"Start Capturing : {width} x {height} , {FileName} , {VideoPath}");
        if (capturingObject == IntPtr.Zero)
            return;
        try
        {
            // Size, frame rate and bit rate go to the host before startCapturing names the output
            // file.
            RawNative.CallVoidMethod(capturingObject, initCapturingMethodID, videoWidth, videoHeight, videoFrameRate, videoBitRate);
            videopath = videopathFinal = FileName;
            videoDir = VideoPath;
            RawNative.CallVoidMethod(capturingObject, startCapturingMethodID, VideoPath + "/" + FileName);
            startTime = Time.Now;
            nextCaptureTime = 0f;
            // Set last, so an exception from either host call leaves the gate as it was and the
            // capture clock is ready before frames pass.
            isRunning = true;
        }
        catch (Exception e)
        {
            Log.Info("START RECORDING FROM OLD PLUGIN EXCEPTION : -" + e.Message);
        }
    }

    public void StopCapturing()
    {
        Log.Info("Stop Capturing");
        // Cleared before the host is told to stop, so no later render sends it a frame, even when
        // the stop call throws.
        isRunning = false;
        if (capturingObject == IntPtr.Zero)
            return;
        try
        {
            RawNative.CallVoidMethod(capturingObject, stopCapturingMethodID);
            // Reached only if the host's stop did not throw; otherwise createVideo is not
            // requested from here.
            StartRoutine(nameof(AddAdudio), AddAdudioLater());
        }
        catch (Exception e)
        {
            Log.Info("StopCapturing Exception === " + e.Message);
        }
    }

    public void AddAdudio()
    {
        var song = ExportController.instance!.AudioPath;
        // StartCapturing replaced the directory found during set-up with the recording's own
        // folder.
        var folder = videoDir;
        // The driver named the file; without one in this scene, the name given at the start is the same.
        var name = ReplayCam.instance is { IsDestroyed: false } driver ? driver.CurrentFileName : videopathFinal;
        Log.Info($"Add Audio : {song} , {folder} , {name}");
        try
        {
            HostCalls.Call("createVideo", song, folder, name);
        }
        catch (Exception e)
        {
            Log.Info("SlideShow Stop Recording :" + e);
        }
    }

    private System.Collections.IEnumerator AddAdudioLater()
    {
        yield return new Platform.Routines.WaitSeconds(1f);
        AddAdudio();
    }
}
