using System.Collections;
using Versefold.Lyrics;
using Versefold.Platform.Audio;
using Versefold.Platform.Core;
using Versefold.Platform.Routines;
using Versefold.Preview;
using Versefold.Shell;
using Versefold.Templates;

namespace Versefold.Media;

/// <summary>
/// The music selector: reads the lyrics of a song into the session state, decodes the song into
/// the music source and restarts the preview with both. The music source is the preview's clock.
/// </summary>
public sealed class SelectMusic : Component
{
    public const float LyricsToSongDelay = 0.5f;

    public static SelectMusic? instance;

    public AudioClip? _myClip;
    public AudioSource? _AudioSource;

    private static ExportController Session => ExportController.instance!;

    public override void Awake() => instance = this;

    /// <summary>Host message: "song path?lyrics path"; further fields are ignored.</summary>
    public void LoadMyLyricsAndSong(string text)
    {
        MemoryOptimize.CleanMomory();
        SceneObject.Engine.TimeScale = 1f;
        SetDataLoading(true);
        var fields = text.Split('?');
        if (fields.Length < 2)
        {
            Log.Info($"LoadMyLyricsAndSong: '{text}' has no lyrics path (song?lyrics); ignored");
            SetDataLoading(false);
            return;
        }
        StartRoutine("LoadLyricalData", LoadLyricalData(fields[0], true, fields[1]));
    }

    /// <summary>Loads a song and its lyrics; a restartable load also restarts the preview with them.</summary>
    public void GetSelectedMusicPath(string musicPath, string LyricPath, bool IsRestartable) =>
        StartRoutine("LoadLyricalData", LoadLyricalData(musicPath, IsRestartable, LyricPath));

    /// <summary>
    /// The lyrics are read and parsed on a worker (a slow disk never holds a frame), as a load the
    /// fixed-step clock waits for, so they reach the session in the next frame whatever the load;
    /// the song follows half a second after the request, as before.
    /// </summary>
    private IEnumerator LoadLyricalData(string AudioPath, bool IRestartable, string LyricPath)
    {
        var requested = Time.Now;
        var reading = PendingLoads.TrackOnCurrent(Task.Run(() => LyricsDocument.Load(LyricPath)));
        while (!reading.IsCompleted)
            yield return null;
        TakeLyrics(reading, AudioPath, LyricPath);
        var waited = Time.Now - requested;
        yield return new WaitSeconds(LyricsToSongDelay - waited);
        StartRoutine("LoadAudio", LoadAudio(AudioPath, IRestartable));
    }

    private static void TakeLyrics(Task<LyricalData> reading, string AudioPath, string LyricPath)
    {
        if (reading.IsCompletedSuccessfully)
        {
            Session._CurrentLyricalData = reading.Result;
            return;
        }
        var e = reading.Exception?.GetBaseException();
        var reason = e is LyricsException lyrics ? lyrics.Reason : e?.Message ?? "it could not be read";
        // A new song still plays, without words: better than keeping the old song the user replaced.
        // For the song already loaded, the words that were showing stay.
        Log.Info("Lyrics not loaded: " + e?.Message);
        if (AudioPath != Session.AudioPath || Session._CurrentLyricalData == null)
            Session._CurrentLyricalData = new LyricalData();
        LoadNotice.Tell(LoadNotice.Lyrics, LyricPath, reason);
    }

    private IEnumerator LoadAudio(string AudioPath, bool IsRestartable)
    {
        var wasPlaying = _AudioSource?.isPlaying == true;
        _AudioSource?.Pause();
        var url = AudioClipRequest.Scheme + AudioPath;
        Log.Info("Song URL: " + url);
        var request = AudioClipRequest.Get(url);
        while (!request.IsDone)
            yield return null;
        try
        {
            TakeClip(request.GetClip(), IsRestartable);
        }
        catch (Exception e)
        {
            Log.Info("Song not loaded: " + e.Message);
            LoadNotice.Tell(LoadNotice.Song, AudioPath, SongReason(e, AudioPath));
            // The song that played before goes on.
            if (wasPlaying)
                _AudioSource?.UnPause();
            if (IsRestartable)
                EndLoading();
        }
        Session.AudioPath = AudioPath;
    }

    /// <summary>The decoder's reason, without the file name it starts with.</summary>
    private static string SongReason(Exception e, string path)
    {
        var name = Path.GetFileName(path) + ": ";
        return e.Message.StartsWith(name, StringComparison.Ordinal) ? e.Message[name.Length..] : e.Message;
    }

    private void TakeClip(AudioClip clip, bool restartable)
    {
        _myClip = clip;
        if (_AudioSource != null)
            _AudioSource.clip = clip;
        Session.audioClip = clip;
        if (!restartable)
            return;
        _AudioSource?.Play();
        var lyrics = SettingController.instance?.CurrentTemplate?.GetComponent<TemplateData>()?._myLyricSynchronizer;
        if (lyrics != null)
            lyrics._LyricalData = Session._CurrentLyricalData;
        if (Session._IsMultiTransaction)
        {
            TransitionList.instance?.ReStartTemplateInPreviewScreen();
            TransitionList.instance?.RestartTemplatesInTemplatePreview();
            lyrics?.RestartLyricAnimation();
        }
        else
            SettingController.instance?.OnReplayButtonClick();
        EndLoading();
    }

    private void EndLoading()
    {
        SetDataLoading(false);
        SettingController.instance?.LoadingPanel?.SetActive(false);
        if (_AudioSource != null)
            _AudioSource.mute = false;
    }

    private static void SetDataLoading(bool loading)
    {
        if (LoadTemplate.instance is { } loader)
            loader.IsDataLoading = loading;
    }
}
