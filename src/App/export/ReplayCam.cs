using System.Globalization;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Recording;
using Versefold.Platform.Rendering;
using Versefold.Shell;

namespace Versefold.Export;

/// <summary>
/// The recording driver: names the file, records the export picture (and, on API level 24 or
/// more, the song) to an MP4 on a pausable clock, starts the song, pauses and resumes with the
/// app and the host, finishes when told the song ended and hands the file to the host.
/// </summary>
/// <remarks>
/// A recording that fails (no ffmpeg, ffmpeg failing, a full disk) or is cancelled publishes
/// nothing: the partial file is deleted, a failure is told to the user in a toast and kept in
/// <see cref="FailureMessage"/>, and the app goes back to the preview.
/// </remarks>
public sealed partial class ReplayCam : Component
{
    public const string FilePrefix = "Versefold-";
    public const string DatePattern = "ddMMyy-hhmmss";
    public const double FrameRate = 30.0;
    public const double KeyFrameIntervalSeconds = 1.0;
    public const int MinimumPercentForPause = 4;

    public static ReplayCam? instance;

    public int videoWidth = 1080;
    public int videoHeight = 1920;
    public AudioSource? microphoneSource;
    public bool recordMicrophone;
    public Mp4Recorder? videoRecorder;
    public IRecordingClock? recordingClock;
    public CameraFrameSource? cameraInput;
    public AudioTap? audioInput;
    public string CurrentFileName = "";
    public bool IsRecording;
    public bool isRecordableInOldPlugin;
    public bool isPaused;

    /// <summary>
    /// Why the last recording produced no file; null while it runs or once it succeeded. Still
    /// readable on <see cref="instance"/> after the app has gone back to the preview.
    /// </summary>
    public string? FailureMessage { get; private set; }

    private string _audioPath = "";
    private string _folder = "";
    private bool _cancelled;
    private RecordingClaim? _claim;

    private static ExportController Session => ExportController.instance!;
    private static AudioSource? ExportMusic => ApplyExportSettings.instance?._Audio;

    public override void Awake()
    {
        // A driver left behind by an earlier export scene is gone: the new one takes over.
        if (instance == null || instance.IsDestroyed)
            instance = this;
        recordMicrophone = Session.androidVersion >= 24;
        isRecordableInOldPlugin = false;
        Log.Info("Android Version In Recorder : " + Session.androidVersion);
        AppEvents.Paused += OnApplicationPause;
        AppEvents.FocusChanged += OnApplicationFocus;
    }

    public override void OnDestroy()
    {
        AppEvents.Paused -= OnApplicationPause;
        AppEvents.FocusChanged -= OnApplicationFocus;
        Abandon();
        // The app may be closing: its unfinished files must be gone before it does.
        videoRecorder?.Dispose();
    }

    public void StartRecording(string AudioPath, string videopath)
    {
        Log.Info("Start Recording");
        IsRecording = true;
        FailureMessage = null;
        _cancelled = false;
        _audioPath = AudioPath;
        _folder = videopath;
        var fileName = ClaimFileName(DateTime.Now, videopath);
        Log.Info($"Audio Path : {AudioPath} , Video Path : {videopath} , File Name : {fileName}");
        CurrentFileName = fileName;
        if (isRecordableInOldPlugin)
            StartOldRecorder(AudioPath, videopath, fileName);
        else
            StartNewRecorder(AudioPath, videopath, fileName);
        Log.Info("Start Recording Success");
    }

    /// <summary>
    /// "Versefold-" + the local time as ddMMyy-hhmmss (12-hour clock) + ".mp4". The 12-hour clock
    /// gives 01:05 and 13:05 one name, so a name already taken in <paramref name="folder"/> gets
    /// "-2", "-3"… before the extension: a recording never replaces an earlier one.
    /// </summary>
    public static string FileNameFor(DateTime localTime, string folder)
    {
        var stem = FilePrefix + localTime.ToString(DatePattern, CultureInfo.InvariantCulture);
        var name = stem + ".mp4";
        for (var n = 2; Taken(folder, name); n++)
            name = $"{stem}-{n}.mp4";
        return name;
    }

    private static bool Taken(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        return File.Exists(path) || Directory.Exists(path) || File.Exists(path + ".partial")
            || File.Exists(RecordingClaim.OwnerOf(folder, name));
    }

    /// <summary>
    /// The name of <see cref="FileNameFor"/>, claimed for this export alone: another export
    /// starting in the same second gets the next number. The claim lasts until the video has left
    /// the folder (the host publishes it) or the recording is thrown away. When the folder cannot
    /// be written, the name is unclaimed and the recorder reports why.
    /// </summary>
    private string ClaimFileName(DateTime localTime, string folder)
    {
        _claim = null;
        try
        {
            for (var attempt = 0; attempt < 1000; attempt++)
            {
                var name = FileNameFor(localTime, folder);
                if (RecordingClaim.TryTake(folder, name) is { } claim)
                {
                    _claim = claim;
                    return name;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("the recording's name could not be claimed: " + e.Message);
        }
        return FileNameFor(localTime, folder);
    }

    /// <summary>The recording is thrown away: its name is free again.</summary>
    private void ReleaseClaim()
    {
        _claim?.Dispose();
        _claim = null;
    }

    private void StartOldRecorder(string AudioPath, string videopath, string fileName)
    {
        Log.Info("Start Recording From Old Recorder");
        Capture.instance?.StartCapturing(videoWidth, videoHeight, fileName, videopath);
        PrepareSong(AudioPath, videopath, fileName);
        StartMicrophone();
    }

    private void StartNewRecorder(string AudioPath, string videopath, string fileName)
    {
        Log.Info("Start Recording From New Recorder");
        var engine = SceneObject.Engine;
        recordingClock = RecordingClock.For(engine, FrameRate);
        var (sampleRate, channels) = recordMicrophone ? (AudioOutput.OutputSampleRate, (int)AudioOutput.SpeakerMode) : (0, 0);
        var settings = new RecorderSettings(videoWidth, videoHeight, FrameRate, sampleRate, channels,
            RecordingBitRate.ForThisDevice(Session.QualityWidth), KeyFrameIntervalSeconds);
        videoRecorder = new Mp4Recorder(settings, fileName, OnRecordingEnded, engine, videopath);
        cameraInput = NewCameraSource();
        StartMicrophone();
        if (recordMicrophone)
        {
            audioInput = microphoneSource != null
                ? new AudioTap(microphoneSource, videoRecorder, recordingClock)
                : new AudioTap(videoRecorder, recordingClock);
        }
        else
        {
            Log.Info("Audio Will Add By Android");
            PrepareSong(AudioPath, videopath, fileName);
        }
    }

    /// <summary>Tells the host the song it will add to the file, with its length in seconds.</summary>
    private static void PrepareSong(string AudioPath, string videopath, string fileName)
    {
        try
        {
            var length = (Session.audioClip?.length ?? 0f).ToString(CultureInfo.InvariantCulture);
            HostCalls.Call("prepareSongForCreateVideo", AudioPath, videopath, fileName, length);
        }
        catch (Exception e)
        {
            Log.Info("Lyric prepareSongForCreateVideo Exception :" + e);
        }
    }

    /// <summary>The song plays audibly from the microphone source; the export music source plays muted to mark its end.</summary>
    public void StartMicrophone()
    {
        if (microphoneSource != null)
        {
            microphoneSource.clip = Session.audioClip;
            microphoneSource.time = 0f;
            microphoneSource.Play();
        }
        if (ExportMusic is { } music)
        {
            music.SceneObject.SetActive(true);
            music.mute = true;
            music.Stop();
            music.Play();
        }
    }

    public void StopRecording(string audioPath, string videopath, string fileName)
    {
        IsRecording = false;
        Session.IsExport = false;
        ExportMusic?.Stop();
        if (isRecordableInOldPlugin)
        {
            Log.Info("Stop Recording From Old Recorder");
            Capture.instance?.StopCapturing();
            return;
        }
        Log.Info("Stop Recording From New Recorder");
        if (recordMicrophone)
        {
            StopMicrophone();
            DisposeAudioTap();
        }
        microphoneSource?.Stop();
        DisposeCameraSource();
        videoRecorder?.FinishAsync();
    }

    /// <summary>No device microphone is ever opened, so there is nothing to close.</summary>
    public void StopMicrophone()
    {
        try
        {
        }
        catch (Exception e)
        {
            Log.Info("Stop microphone Ex : " + e.Message);
        }
    }

    /// <summary>
    /// Stops everything now, deletes what was written and publishes nothing; then the app goes
    /// back to the preview. Nothing happens when no recording runs or the file is already finishing.
    /// </summary>
    public void CancelRecording()
    {
        if (Abandon())
            ReturnToPreview();
    }

    /// <summary>
    /// The host's cancel: as <see cref="CancelRecording()"/>, and back to the preview even when
    /// the recording had already stopped (its file finishing), since the user asked to leave.
    /// </summary>
    public void CancelRecording(string ignored)
    {
        Abandon();
        ReturnToPreview();
    }

    /// <summary>Stops a recording still being written and deletes it; false when there was none.</summary>
    private bool Abandon()
    {
        if (videoRecorder is not { IsRecording: true } recorder)
            return false;
        Log.Info("Recording cancelled");
        _cancelled = true;
        StopInputs();
        recorder.Cancel();
        // The name is held until the recorder has deleted what it wrote.
        var claim = _claim;
        _claim = null;
        recorder.Completion.ContinueWith(_ => claim?.Dispose(), TaskScheduler.Default);
        return true;
    }

    /// <summary>The recorder's result, on the frame thread: a finished file goes to the host, a failure is told.</summary>
    private void OnRecordingEnded(RecordingResult result)
    {
        if (result.Succeeded)
        {
            OnReplay(result.Path!);
            return;
        }
        ReleaseClaim();
        if (_cancelled || result.Cancelled)
            return;
        GiveUp(result.Error ?? "the recording failed");
    }

    /// <summary>
    /// Ends an export that cannot be made: whatever was written is deleted and nothing is
    /// published, the user is told why, and the preview comes back.
    /// </summary>
    public void GiveUp(string reason)
    {
        FailureMessage = "The video could not be made: " + reason;
        Log.Info(FailureMessage);
        Abandon();
        StopInputs();
        ShowToast.instance?.showToastOnUiThread(FailureMessage);
        ReturnToPreview();
    }

    public void OnReplay(string path)
    {
        Log.Info("Saved recording to: " + path);
        try
        {
            if (recordMicrophone)
            {
                Log.Info("Video Recorded With Audio");
                HostCalls.Call("WithAudiocreateVideo", _folder, CurrentFileName);
            }
            else
            {
                Log.Info($"Audio Path : {_audioPath} , Video Path : {_folder} , File Name : {CurrentFileName}");
                HostCalls.Call("createVideo", _audioPath, _folder, CurrentFileName);
            }
        }
        catch (Exception e)
        {
            Log.Info("Create Video Exception : " + e);
        }
    }

    /// <summary>Everything that feeds or plays stops; the recorder itself is left to the caller.</summary>
    private void StopInputs()
    {
        IsRecording = false;
        Session.IsExport = false;
        ExportMusic?.Stop();
        microphoneSource?.Stop();
        DisposeAudioTap();
        DisposeCameraSource();
    }

    private void ReturnToPreview()
    {
        if (AddAudioLoding.instance is { } handOff)
            handOff.ReturnToPreview();
        else
            SceneObject.Engine.Scenes.Load("PreviewScreen");
    }

    private CameraFrameSource NewCameraSource()
    {
        var cameras = ApplyExportSettings.instance?.PictureCameras() ?? new List<Camera>();
        // Only the export window shows the cameras' targets, unless the host's own capture is reading them
        // (it is set up with every export screen, but reads only while it runs).
        return new CameraFrameSource(SceneObject.Engine, cameras, videoRecorder!, recordingClock!)
        {
            TargetsOnlyShown = Capture.instance is not { isRunning: true },
        };
    }

    private void DisposeCameraSource()
    {
        cameraInput?.Dispose();
        cameraInput = null;
    }

    private void DisposeAudioTap()
    {
        audioInput?.Dispose();
        audioInput = null;
    }
}
