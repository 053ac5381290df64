using Versefold.Platform.Core;
using Versefold.Platform.Host;

namespace Versefold.Host;

/// <summary>
/// What the host's panel knows and does, apart from drawing: the template gallery, the chosen song,
/// lyrics and photos, the preview's panel buttons and the exit question. Every choice becomes the host
/// message the phone app would send; the host calls the app makes update what is shown. Files
/// dropped on the window or chosen in a dialog arrive here on the frame thread.
/// </summary>
public sealed class HostPanel : IFrameHook
{
    /// <summary>A transition shows this many photos; the app drops any after them.</summary>
    public const int TransitionPhotos = 6;

    private readonly DesktopHost _host;
    private readonly List<(double At, HostMessage Message)> _later = new();
    private bool _scanned;
    private readonly HashSet<TemplateEntry> _toldOnBlack = new();
    private TemplateEntry? _onBlackPending;
    // What was in use before the newest choice of each kind: back in use when the app says the new one failed.
    private (string? Song, string? Lyrics, bool NewSong) _beforeMusic;
    private (string? Song, string? Lyrics) _sentMusic;
    private IReadOnlyList<string> _beforePhotos = [];
    private TemplateEntry? _beforeTemplate;
    private bool _exitFromApp;

    public HostPanel(DesktopHost host)
    {
        _host = host;
        Video = new VideoChoice(host);
        Problems = new LoadProblems(host.Toasts);
        Problems.Noticed += OnLoadFailed;
        host.HostClass.Handle("MannageImageFilterAndTransitionButton", a => EffectButtonsEnabled = a is not ["0", ..]);
        // The screen's own account of what it shows: the preview buttons read from nothing else.
        host.HostClass.Handle(Shell.HostCalls.PreviewViews, a =>
            (ControlsShown, FiltersOpen, TransitionsOpen, VideoSettingsOpen) = (On(a, 0), On(a, 1), On(a, 2), On(a, 3)));
        // The back key: the app has muted the song and shown its loading screen until the answer.
        host.HostClass.Handle("backToMain", _ => (ExitQuestion, _exitFromApp) = (true, true));
    }

    public TemplateGallery Gallery { get; } = new();
    public FileChooser Chooser { get; } = new();
    public VideoChoice Video { get; }

    /// <summary>Why the last song, lyrics, photo, video or template did not load; shown on its row.</summary>
    public LoadProblems Problems { get; }

    public IReadOnlyList<TemplateEntry> Templates
    {
        get
        {
            if (!_scanned)
            {
                _scanned = true;
                Gallery.Scan();
            }
            return Gallery.Entries;
        }
    }

    public TemplateEntry? Template { get; private set; }

    /// <summary>The gallery entry whose template last failed to load.</summary>
    public TemplateEntry? FailedTemplate { get; private set; }
    public string? Song { get; private set; }
    public string? Lyrics { get; private set; }

    /// <summary>The photos last sent to the app, in their order.</summary>
    public IReadOnlyList<string> Photos { get; private set; } = [];

    /// <summary>The template list, shown or folded by the user (the phone's swipes leave it alone).</summary>
    public bool GalleryShown { get; set; } = true;

    /// <summary>Off while a black-background template shows: it takes no filter or transition.</summary>
    public bool EffectButtonsEnabled { get; private set; } = true;

    /// <summary>
    /// Themes and transitions are offered as the phone offers them: not for a black-background
    /// template, and not while a video shows (the app hides its own buttons then; they would
    /// open a sheet whose choice the video covers).
    /// </summary>
    public bool ThemesOffered => EffectButtonsEnabled && !Video.Shown;

    /// <summary>The phone screen shows its controls (as it last said).</summary>
    public bool ControlsShown { get; private set; }
    public bool FiltersOpen { get; private set; }
    public bool TransitionsOpen { get; private set; }
    public bool VideoSettingsOpen { get; private set; }

    /// <summary>The app asked to leave (the back key); the host asks whether to quit.</summary>
    public bool ExitQuestion { get; private set; }

    /// <summary>One line about what the host did last.</summary>
    public string Status { get; private set; } = "Pick a template, a song and its lyrics";

    public void ShowStatus(string line) => Status = line;

    public void BeginFrame(Engine engine)
    {
        Problems.BeginFrame();
        TellOnBlackWhenKnown();
        if (Platform.Input.Input.CloseRequested)
            AskBeforeClosing();
        OpenStartupProject();
        if (Platform.Input.Input.DroppedFiles.Count > 0)
            OpenAll(Platform.Input.Input.DroppedFiles);
        var chosen = Chooser.TakeChosen();
        foreach (var (kind, path) in chosen.Where(c => c.Kind is not FileKind.Photo and not FileKind.Folder))
            Open(path, kind);
        foreach (var (_, folder) in chosen.Where(c => c.Kind == FileKind.Folder))
            _host.ChangeOutputFolder(folder);
        // The photos of one dialog are one choice: one photo, or several in a transition.
        if (chosen.Where(c => c.Kind == FileKind.Photo).Select(c => c.Path).ToList() is { Count: > 0 } photos)
            OpenPhotos(photos);
        if (Video.BeginFrame() is { } line)
            Status = line;
        for (var i = _later.Count - 1; i >= 0; i--)
        {
            if (_later[i].At > engine.UnscaledTime)
                continue;
            Send(_later[i].Message);
            _later.RemoveAt(i);
        }
    }

    public void ChooseTemplate(TemplateEntry entry)
    {
        TellIfOnBlack(entry);
        (_beforeTemplate, Template) = (Template, entry);
        Problems.Clear(FileKind.Template);
        Send("LoadTemplate", "LoadMySingleTemplate", entry.Message);
        Status = $"Template {entry.Name} · {entry.Blueprint}";
    }

    /// <summary>Files given together: a song and its lyrics load as one change, and so do photos.</summary>
    public void OpenAll(IEnumerable<string> paths)
    {
        var (song, lyrics) = (Song, Lyrics);
        var strays = new List<string>();
        var photos = new List<string>();
        foreach (var path in paths)
        {
            switch (MediaFiles.Classify(path))
            {
                case FileKind.Song: Song = Path.GetFullPath(path); break;
                case FileKind.Lyrics: Lyrics = Path.GetFullPath(path); break;
                case FileKind.Template: OpenTemplate(path); break;
                case FileKind.Video: Video.Choose(path); break;
                case FileKind.Photo: photos.Add(path); break;
                default: strays.Add(Path.GetFileName(path)); break;
            }
        }
        if (Song != song || Lyrics != lyrics)
            LoadSongAndLyrics();
        if (photos.Count > 0)
            OpenPhotos(photos);
        if (strays.Count > 0)
            Status = "Not a song, lyrics, photo, video or template: " + string.Join(", ", strays);
    }

    /// <summary>One photo goes into the current theme; several cycle in a transition.</summary>
    public void OpenPhotos(IReadOnlyList<string> paths)
    {
        var full = paths.Select(p => Path.GetFullPath(p)).ToList();
        // "?" separates the photos in the app's message: such a path would arrive as two.
        var unsendable = full.Where(p => p.Contains('?')).ToList();
        full.RemoveAll(p => p.Contains('?'));
        if (full.Count > 0)
        {
            (_beforePhotos, Photos) = (Photos, full);
            Problems.Clear(FileKind.Photo);
            // The app leaves a shown video for the photos; so does the panel.
            Video.Forget();
            if (full.Count == 1)
                Send("SelectImage", "ReceiveSelectedSingleImagePath", full[0]);
            else
                Send("SelectImage", "ReceiveSelectedMultipleImagePath", string.Join('?', full));
            Status = full.Count == 1 ? $"Photo {Path.GetFileName(full[0])}"
                : full.Count > TransitionPhotos ? $"{full.Count} photos: a transition shows the first {TransitionPhotos}"
                : $"{full.Count} photos in a transition";
        }
        if (unsendable.Count > 0)
            Status = "A photo's path cannot hold '?': " + string.Join(", ", unsendable.Select(Path.GetFileName));
    }

    /// <summary>One file, of a kind already known (a dialog for songs) or told by its name.</summary>
    public void Open(string path, FileKind kind = FileKind.Unknown)
    {
        if (kind == FileKind.Video)
        {
            Video.Choose(path);
            return;
        }
        if (kind == FileKind.Photo)
        {
            OpenPhotos([path]);
            return;
        }
        if (kind == FileKind.Unknown || MediaFiles.Classify(path) != FileKind.Unknown)
        {
            OpenAll([path]);
            return;
        }
        if (kind == FileKind.Template)
            OpenTemplate(path);
        else
        {
            (Song, Lyrics) = kind == FileKind.Song ? (Path.GetFullPath(path), Lyrics) : (Song, Path.GetFullPath(path));
            LoadSongAndLyrics();
        }
    }

    /// <summary>
    /// Once per template: one that draws on black does not show the user's photo or video. The
    /// blueprint is read off the frame thread; the user is told when it is known, if that
    /// template is still the chosen one.
    /// </summary>
    private void TellIfOnBlack(TemplateEntry entry) => _onBlackPending = entry;

    private void TellOnBlackWhenKnown()
    {
        if (_onBlackPending is not { } entry || Gallery.DrawsOnBlack(entry) is not { } onBlack)
            return;
        _onBlackPending = null;
        if (onBlack && entry == Template && _toldOnBlack.Add(entry))
            _host.Toasts.Show(TemplateLook.Notice(entry.Blueprint));
    }

    /// <summary>Typed paths that name no file: the row of their kind says so, and a toast.</summary>
    public void ReportMissing(IReadOnlyList<string> missing)
    {
        var kind = MediaFiles.Classify(missing[0]);
        var more = missing.Count > 1 ? $" (and {missing.Count - 1} more)" : "";
        if (kind == FileKind.Unknown)
            _host.Notify($"No file at {missing[0]}{more}");
        else
        {
            Problems.Report(kind, missing[0], "there is no such file" + more);
            Status = Problems.Of(kind)!.ShortNotice;
        }
    }

    public void OpenProject(Project project)
    {
        _beforeMusic = (Song, Lyrics, project.Song != Song);
        (_beforePhotos, _beforeTemplate) = (Photos, Template);
        (Song, Lyrics, Photos) = (project.Song, project.Lyrics, project.Photos);
        _sentMusic = (Song, Lyrics);
        foreach (var kind in Enum.GetValues<FileKind>())
            Problems.Clear(kind);
        Template = new TemplateEntry(project.Template, project.Blueprint);
        if (project.Photos.Count > 0 || project.Video != null)
            TellIfOnBlack(Template);
        Gallery.Add(project.Template);
        foreach (var m in project.Messages())
            Send(m);
        if (project.VideoMessage() is { } video)
        {
            _later.Add((_host.Engine.UnscaledTime + Project.VideoDelaySeconds, video));
            Video.Remember(project.Video!, project.TrimStartMs, project.TrimEndMs);
        }
        Status = $"Opened {Path.GetFileName(project.Song)} with {Template.Name}";
    }

    /// <summary>What the user has chosen, as one project; null until a template, a song and its lyrics are chosen.</summary>
    public Project? CurrentProject() => Template == null || Song == null || Lyrics == null
        ? null
        : new Project
        {
            Template = Template.Archive,
            Blueprint = Template.Blueprint,
            Song = Song,
            Lyrics = Lyrics,
            Photos = Photos,
            Video = Video.Path,
            TrimStartMs = Video.StartMs,
            TrimEndMs = Video.EndMs,
        };

    /// <summary>
    /// The preview came back after an export or a cancel, with nothing in it: the user's project
    /// opens again as it was, as the phone app reopens it.
    /// </summary>
    public void ReopenProject()
    {
        if (CurrentProject() is { } project)
        {
            var status = Status;
            OpenProject(project);
            Status = status;
        }
        else if (Template != null)
            Send("LoadTemplate", "LoadMySingleTemplate", Template.Message);
    }

    /// <summary>The sample project, one click away from the user's own.</summary>
    public void OpenSampleProject()
    {
        _host.StartupProject = Task.Run(SampleProject.Create);
        Status = "Opening the sample project…";
    }

    public void ToggleControls() => Send("SettingController", "ShowAndHidePreview", ControlsShown ? "1" : "0");

    public void ToggleFilters() => ToggleSheet("ShowAndHidePreviewWithFilterPanel", FiltersOpen);
    public void ToggleTransitions() => ToggleSheet("ShowAndHidePreviewWithTransitionPanel", TransitionsOpen);
    public void ToggleVideoSettings() => ToggleSheet("ShowAndHidePreviewWithVideoSettingPanel", VideoSettingsOpen);

    /// <summary>Back to the photos; the status line stops naming the video.</summary>
    public void RemoveVideo()
    {
        var name = Video.Path is { } path ? Path.GetFileName(path) : null;
        Video.Clear();
        Status = name == null ? Status : $"Video {name} removed";
    }

    public void OpenExportPanel() => Send("SettingController", "OpenExportPanel", "");

    public void AnswerExit(bool leave)
    {
        ExitQuestion = false;
        Log.Info(leave ? "host: the user leaves" : "host: the user stays");
        if (leave)
            _host.RequestQuit();
        else if (_exitFromApp)
            Send("SettingController", "OnExitPanelCancelClick", "");
        _exitFromApp = false;
    }

    /// <summary>
    /// The window's close button: the exit question, or while a video is being made the cancel
    /// question first (the exit question follows a cancel).
    /// </summary>
    public void AskBeforeClosing()
    {
        if (ExitQuestion)
            return;
        Log.Info("host: closing the window: " + (_host.Cancel.Running ? "asking whether to cancel the export" : "asking whether to leave"));
        if (_host.Cancel.Running)
            _host.Cancel.Ask(thenLeave: true);
        else
            ExitQuestion = true;
    }

    private void OpenStartupProject()
    {
        if (!_host.HostPanelVisible || _host.StartupProject is not { } pending)
            return;
        if (!pending.IsCompleted)
        {
            Status = "Opening the project…";
            return;
        }
        _host.StartupProject = null;
        if (pending.IsCompletedSuccessfully && pending.Result is { } project)
            OpenProject(project);
        else if (pending.Exception is { } e)
            Status = "The project could not be opened: " + e.InnerException?.Message;
    }

    /// <summary>
    /// Closes an open sheet; opening one first puts the others away, as the phone shows one at a
    /// time (all of them: one still sliding in does not read as open yet).
    /// </summary>
    private void ToggleSheet(string method, bool open)
    {
        if (!open)
        {
            foreach (var (sheet, hide) in Sheets)
                if (sheet != method)
                    Send("SettingController", hide, "");
        }
        Send("SettingController", method, open ? "1" : "0");
    }

    private static readonly (string Sheet, string Hide)[] Sheets =
    [
        ("ShowAndHidePreviewWithFilterPanel", "HideFilterPanelWithoutAnimation"),
        ("ShowAndHidePreviewWithTransitionPanel", "HideTransitionPanelWithoutAnimation"),
        ("ShowAndHidePreviewWithVideoSettingPanel", "HideVideoSettingPanelWithoutAnimation"),
    ];

    private static bool On(string[] flags, int index) => flags.Length > index && flags[index] == "1";

    /// <summary>The app could not load a file the host sent: what was in use before is again.</summary>
    private void OnLoadFailed(LoadProblem problem)
    {
        bool Is(string? path) => path != null && Path.GetFileName(path) == problem.File;
        switch (problem.Kind)
        {
            case FileKind.Song when Is(Song):
                Song = _sentMusic.Song = _beforeMusic.Song;
                break;
            // With a new song the app plays it without words; for the same song the words before stay.
            case FileKind.Lyrics when Is(Lyrics):
                Lyrics = _sentMusic.Lyrics = _beforeMusic.NewSong ? null : _beforeMusic.Lyrics;
                break;
            case FileKind.Photo when Photos.Any(Is):
                Photos = Photos.Count == 1 ? _beforePhotos : Photos.Where(p => !Is(p)).ToList();
                break;
            case FileKind.Video when Is(Video.Path):
                Video.Forget();
                break;
            case FileKind.Template when Template != null && Is(Template.Archive):
                (FailedTemplate, Template) = (Template, _beforeTemplate);
                break;
        }
        Status = problem.ShortNotice;
    }

    private void OpenTemplate(string path)
    {
        var added = Gallery.Add(path);
        if (added.Count > 0)
            ChooseTemplate(added[0]);
        else
            Status = $"Not a template archive: {Path.GetFileName(path)}";
    }

    private void LoadSongAndLyrics()
    {
        if (Song == null || Lyrics == null)
        {
            Status = Song == null ? "Now pick the song" : "Now pick the lyrics";
            return;
        }
        Send("SelectMusic", "LoadMyLyricsAndSong", Song + "?" + Lyrics);
        if (Song != _sentMusic.Song)
            Problems.Clear(FileKind.Song);
        if (Lyrics != _sentMusic.Lyrics)
            Problems.Clear(FileKind.Lyrics);
        _beforeMusic = (_sentMusic.Song, _sentMusic.Lyrics, Song != _sentMusic.Song);
        _sentMusic = (Song, Lyrics);
        Status = $"Song {Path.GetFileName(Song)}";
    }

    private void Send(HostMessage m) => Send(m.Receiver, m.Method, m.Text);

    private void Send(string receiver, string method, string text) => _host.Send(receiver, method, text);
}
