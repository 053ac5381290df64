/*
 * Playback here is driven by player events and a per-frame check. getvideopath subscribes
 * OnVideoEvent to the players and opens the path; the events that follow mute the sound, pass the
 * texture to the export or the selection component, or report a failure to one of them. Files are
 * opened on _loadingPlayer while the playback controls act on _mediaPlayer; Awake points both at
 * the same player, and SwapPlayers brings them together again after a first frame. Update
 * refreshes the seek bar before it tests the trim end, and the jump back relies on that order.
 */
using Versefold.Export;
using Versefold.Platform.Core;
using Versefold.Platform.UI;
using Versefold.Platform.Video;
using Versefold.Shell;

namespace Versefold.Media;

/// <summary>
/// The video player controller: opens the user's video, keeps its own sound muted, starts it at
/// the trim start and jumps back there whenever playback reaches the trim end; on the first frame
/// it hands the picture to the scene's video surfaces and has the scene lay them out.
/// </summary>
public sealed class VCR : Component
{
    public static VCR? instance;

    public VideoPlayer? _mediaPlayer;
    public VideoPlayer? _loadingPlayer;
    public VideoDisplay? _mediaDisplay;
    public Slider? _videoSeekSlider;
    /// <summary>
    /// The playback fraction, 0 to 1, last written to the seek bar. OnVideoSeekSlider compares the
    /// bar with it to tell a user's move from the bar's own progress.
    /// </summary>
    public float _setVideoSeekSliderValue;
    public Toggle? _AutoStartToggle;
    public RectTransform? _bufferedSliderRect;
    public Image? _bufferedSliderImage;
    public VideoLocation _location = VideoLocation.AbsolutePath;
    public string path = "";
    /// <summary>Trim start and end in milliseconds.</summary>
    public float videoStartTime;
    /// <summary>
    /// Compared directly with CurrentTimeMs in Update, so it has to stay in milliseconds, like the
    /// start.
    /// </summary>
    public float videoEndTime;
    /// <summary>
    /// Set when a scrub begins on a playing video, so that OnVideoSliderUp resumes only what was
    /// playing before.
    /// </summary>
    public bool _wasPlayingOnScrub;
    public Slider? _audioVolumeSlider;
    public float _setAudioVolumeSliderValue;
    public Toggle? _MuteToggle;
    public int _VideoIndex;

    public override void Awake()
    {
        instance = this;
        _loadingPlayer = _mediaPlayer;
    }

    public override void Start()
    {
        Register();
        if (_audioVolumeSlider != null && _mediaPlayer != null)
        {
            // The remembered value is set before the slider, so a change callback raised by the
            // assignment finds both equal and OnAudioVolumeSlider returns early.
            _setAudioVolumeSliderValue = _mediaPlayer.Volume;
            _audioVolumeSlider.Value = _setAudioVolumeSliderValue;
        }
        if (_AutoStartToggle != null && _mediaPlayer != null)
            _AutoStartToggle.IsOn = _mediaPlayer.AutoStart;
    }

    /// <summary>
    /// The players' event would otherwise keep a reference to this component and go on calling it
    /// after its destruction.
    /// </summary>
    public override void OnDestroy() => Unregister();

    public void getvideopath(string vidPath)
    {
        // Unsubscribes from the players held now, before the new path is stored. Without a media
        // player the path is still kept, but nothing is opened.
        Unregister();
        path = vidPath;
        Log.Info(path);
        if (_mediaPlayer == null)
            return;
        Register();
        if (_AutoStartToggle != null)
            _AutoStartToggle.IsOn = _mediaPlayer.AutoStart;
        OnOpenVideoFile();
    }

    public void OnOpenVideoFile()
    {
        if (_loadingPlayer == null)
            return;
        // A path relative to the content folder is resolved by the player itself.
        var full = string.IsNullOrWhiteSpace(path) ? "" : _location == VideoLocation.AbsolutePath ? Path.GetFullPath(path) : path;
        // A blank path becomes the empty string, which closes the current video instead of opening
        // one. Without a toggle, the player's own AutoStart decides whether playback begins on
        // opening.
        _loadingPlayer.VideoPath = full;
        if (full.Length == 0)
            _loadingPlayer.CloseVideo();
        else
            _loadingPlayer.OpenFile(_location, full, _AutoStartToggle?.IsOn ?? _loadingPlayer.AutoStart);
    }

    public void OnPlayButton() => _mediaPlayer?.Play();

    public void OnPauseButton()
    {
        if (_mediaPlayer == null)
            return;
        Log.Info("Pause Call");
        _mediaPlayer.Pause();
    }

    /// <summary>Back to the trim start and play; a seek bar the user moved also seeks there.</summary>
    public void OnVideoSeekSlider()
    {
        if (_mediaPlayer == null)
            return;
        _mediaPlayer.Seek(videoStartTime);
        _mediaPlayer.Play();
        // The bar holds a fraction, so it is scaled to milliseconds: 0.25 of a 20000 ms video
        // seeks to 5000. This comes after the seek to the trim start and so overrides it.
        if (_videoSeekSlider != null && _videoSeekSlider.Value != _setVideoSeekSliderValue)
            _mediaPlayer.SeekPrecise(_videoSeekSlider.Value * _mediaPlayer.DurationMs);
    }

    /// <summary>The song comes from the music source: the video's own sound stays off whatever the toggle shows.</summary>
    public void OnMuteChange()
    {
        if (_mediaPlayer != null)
            _mediaPlayer.Muted = true;
    }

    public void SwapPlayers()
    {
        _mediaPlayer = _loadingPlayer;
        if (_mediaDisplay != null)
            _mediaDisplay.Player = _mediaPlayer;
    }

    public void OnVideoEvent(VideoPlayer mp, VideoEvent et, VideoError errorCode)
    {
        Log.Info("OnVideo Event Call");
        switch (et)
        {
            case VideoEvent.ReadyToPlay:
                Log.Info("ReadyToPlay");
                break;
            case VideoEvent.Started:
                Log.Info("Started");
                // Muting is applied again at each start, so a player unmuted in between goes
                // silent once more.
                OnMuteChange();
                break;
            case VideoEvent.FirstFrameReady:
                Log.Info("FirstFrameReady");
                OnFirstFrameReady();
                break;
            case VideoEvent.FinishedPlaying:
                Log.Info("Call video stop");
                Log.Info("FinishedPlaying");
                break;
            case VideoEvent.Error:
                OnVideoError(errorCode);
                break;
        }
        Log.Info("Event: " + et);
    }

    public override void Update()
    {
        // Must come before the trim check: it makes the bar and the remembered fraction equal, so
        // the jump back goes to the trim start and is not taken for a user's move.
        UpdateSeekBar();
        try
        {
            if (ExportController.instance is { IsSelectedVideo: true } && _mediaPlayer != null && _loadingPlayer != null &&
                _mediaPlayer.CurrentTimeMs >= videoEndTime)
                OnVideoSeekSlider();
        }
        catch (Exception e)
        {
            Log.Info("Time Exception" + e);
        }
    }

    public void OnVideoSliderDown()
    {
        if (_mediaPlayer == null)
            return;
        // Read before the pause, which would otherwise hide that the video was playing.
        _wasPlayingOnScrub = _mediaPlayer.IsPlaying;
        if (_wasPlayingOnScrub)
            _mediaPlayer.Pause();
        OnVideoSeekSlider();
    }

    public void OnVideoSliderUp()
    {
        if (_mediaPlayer != null && _wasPlayingOnScrub)
        {
            _mediaPlayer.Play();
            _wasPlayingOnScrub = false;
        }
    }

    public void OnAudioVolumeSlider()
    {
        if (_audioVolumeSlider == null || _audioVolumeSlider.Value == _setAudioVolumeSliderValue)
            return;
        _setAudioVolumeSliderValue = _audioVolumeSlider.Value;
        // Both players get the volume, so a later swap does not change it.
        foreach (var player in Players())
            player.Volume = _setAudioVolumeSliderValue;
    }

    public void OnRewindButton() => _mediaPlayer?.Rewind();

    public void OnAutoStartChange()
    {
        if (_AutoStartToggle == null)
            return;
        foreach (var player in Players())
            if (player.AutoStart != _AutoStartToggle.IsOn)
                player.AutoStart = _AutoStartToggle.IsOn;
    }

    /// <summary>Hands the picture to the scene's surfaces, lays them out, starts at the trim start.</summary>
    private void OnFirstFrameReady()
    {
        // With no media player the frame is null, and the surfaces' textures are cleared.
        var frame = _mediaPlayer != null ? VideoTexture.For(_mediaPlayer).Texture : null;
        if (ExportController.instance is { IsExport: true })
        {
            if (ApplyExportSettings.instance is { } export)
            {
                SetTexture(frame, export._VideoRendererBack, export._SetFitTOScale, export._SetOriginal, export._SetStretch);
                export.Apply();
            }
        }
        else if (SelectVideo.instance is { } selector)
        {
            SetTexture(frame, selector.VideoRendererBack, selector._SetFitTOScale, selector._SetOriginal, selector._SetStretch);
            selector.WaitForPrepareVideo();
        }
        // Runs while _mediaPlayer is still the player from before the swap; the display is given
        // its player only afterwards.
        OnVideoSeekSlider();
        SwapPlayers();
    }

    /// <summary>A video that cannot be shown leaves the preview as it was before it was chosen.</summary>
    private static void OnVideoError(VideoError error)
    {
        Log.Info("Error: " + error);
        // The pattern also matches when there is no export controller at all, so the failure then
        // goes to the selection component.
        if (ExportController.instance is not { IsExport: true })
            SelectVideo.instance?.OnVideoFailed(error);
        else
            ApplyExportSettings.instance?.OnVideoFailed(error.ToString());
    }

    private static void SetTexture(Platform.Graphics.Texture? frame, params RawImage?[] surfaces)
    {
        foreach (var surface in surfaces)
            if (surface != null)
                surface.Texture = frame;
    }

    /// <summary>The seek bar follows playback; the buffer indicator shows what is decoded while waiting.</summary>
    private void UpdateSeekBar()
    {
        // A zero duration stops here, which keeps the divisions below valid.
        if (_mediaPlayer is not { HasMedia: true, DurationMs: > 0 } player)
            return;
        var duration = (float)player.DurationMs;
        var f = Math.Clamp((float)player.CurrentTimeMs / duration, 0f, 1f);
        _setVideoSeekSliderValue = f;
        if (_videoSeekSlider != null)
            _videoSeekSlider.Value = f;
        if (_bufferedSliderRect == null || !player.IsBuffering)
            return;
        var t1 = 0f;
        var t2 = player.BufferingProgress;
        // With no progress reported, the first buffered range is used, provided there is one: 2000
        // to 8000 ms of a 20000 ms video gives anchors 0.1 and 0.4. Otherwise the indicator runs
        // from 0 to the reported progress.
        if (t2 <= 0f && player.BufferedRanges is [var first, ..])
        {
            t1 = (float)first.StartMs / duration;
            t2 = (float)first.EndMs / duration;
        }
        // Every image of this UI can be filled, so one given for the indicator is a filled one.
        if (_bufferedSliderImage != null)
        {
            // With an image the fill amount carries the length, so the rectangle is stretched to
            // full width and the range worked out above is dropped.
            _bufferedSliderImage.FillAmount = f;
            (t1, t2) = (0f, 1f);
        }
        _bufferedSliderRect.AnchorMin = _bufferedSliderRect.AnchorMin with { X = t1 };
        _bufferedSliderRect.AnchorMax = _bufferedSliderRect.AnchorMax with { X = t2 };
    }

    /// <summary>
    /// Yields each distinct player once. When both fields hold the same player, callers do not
    /// subscribe to it or set it twice.
    /// </summary>
    private IEnumerable<VideoPlayer> Players()
    {
        if (_mediaPlayer != null)
            yield return _mediaPlayer;
        if (_loadingPlayer != null && _loadingPlayer != _mediaPlayer)
            yield return _loadingPlayer;
    }

    private void Register()
    {
        foreach (var player in Players())
        {
            // Removing a handler that is not attached does nothing, so removing first keeps a
            // single subscription however often Register runs, as when both getvideopath and Start
            // call it. A second subscription would handle every event twice.
            player.Events -= OnVideoEvent;
            player.Events += OnVideoEvent;
        }
    }

    private void Unregister()
    {
        if (_mediaPlayer == null && _loadingPlayer == null)
            return;
        Log.Info("Call Destoy");
        foreach (var player in Players())
            player.Events -= OnVideoEvent;
    }
}
