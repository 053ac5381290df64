/*
 * Draws the host's side panel in immediate mode and turns clicks and typing into calls on
 * HostPanel and the host. BeginFrame reserves the panel's width, and Render later reads that
 * width, takes one snapshot of the pointer, and picks the export view, the rows or a starting
 * line. The section methods take a top y and hand back the y below what they drew, so the layout
 * is a running sum shifted by the scroll. Controls have no objects behind them: a click is a press
 * and a release matched by a string id kept between frames. Questions and the toast are drawn last
 * so that they lie on top.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI;
using InputState = Versefold.Platform.Input.Input;

namespace Versefold.Host;

/// <summary>
/// The host's panel beside the phone screen: the template gallery, song, lyrics, photos and video,
/// paths to type or files to drop, and the preview's panel buttons; over everything, the exit question. Drawn
/// each frame after the app's screen and worked with the pointer, immediate-mode style. In a
/// narrow window it narrows (down to <see cref="MinWidth"/>); in a low one its rows scroll with
/// the mouse wheel, the status line last.
/// </summary>
public sealed class HostPanelView : IFrameHook
{
    /// <summary>
    /// The widest and narrowest the panel gets. WidthFor gives the panel what is left after
    /// PhoneRoom, clamped between the two: a window 1000 wide gives 380, one 680 wide gives 360,
    /// and one 600 wide gives 300, where the phone screen has to make do with less.
    /// </summary>
    public const int Width = 380;
    public const int MinWidth = 300;
    /// <summary>
    /// RowHeight includes the gap below a row: boxes are drawn RowHeight - 6 = 40 high and y moves
    /// on by 46.
    /// </summary>
    private const float Pad = 20, RowHeight = 46, ButtonHeight = 44;

    private static readonly Color Background = Color.FromHex("#10111f");
    private static readonly Color Edge = Color.FromHex("#23254a");
    private static readonly Color Surface = Color.FromHex("#1a1c33");
    private static readonly Color Raised = Color.FromHex("#262a4d");
    private static readonly Color Hover = Color.FromHex("#32375f");
    /// <summary>
    /// Clickable compares a button's fill with this colour and skips the hover shade for it, so
    /// accent buttons look the same under the pointer.
    /// </summary>
    private static readonly Color Accent = Color.FromHex("#ff5f6d");
    private static readonly Color Ink = Color.FromHex("#f4f4fb");
    private static readonly Color Muted = Color.FromHex("#a3a6c9");
    private static readonly Color Faint = Color.FromHex("#6a6e99");
    private static readonly Color Error = Color.FromHex("#ff8a65");

    private readonly DesktopHost _host;
    private readonly HostPainter _paint = new();
    /// <summary>
    /// Text of the path field. It can hold line breaks, which separate pasted paths.
    /// </summary>
    private string _typed = "";
    private bool _typing;
    /// <summary>
    /// What the two trim fields hold as typed, which need not be a number until ApplyTrim parses
    /// it.
    /// </summary>
    private (string Start, string End) _trim = ("", "");
    /// <summary>
    /// The trim field that takes the typing: 0 for the start, 1 for the end, -1 for neither.
    /// </summary>
    private int _trimField = -1;
    /// <summary>
    /// The trim, in milliseconds, that the text in _trim was last written from. It starts at a pair
    /// no real trim has, so the first draw fills the fields.
    /// </summary>
    private (float, float) _trimOf = (-1f, -1f);
    /// <summary>
    /// Zero-based gallery page; DrawGallery clamps it before use, as the number of entries can
    /// change between frames.
    /// </summary>
    private int _page;
    private bool _settingsShown;
    /// <summary>
    /// Null until the settings are first opened; after that the one listing is kept for as long as
    /// the view lives.
    /// </summary>
    private Task<IReadOnlyList<string>>? _outputs;
    /// <summary>
    /// Set once an output has been picked and not reset, so the note about the next start stays.
    /// </summary>
    private bool _outputChanged;
    /// <summary>
    /// Id of the control the pointer went down on, kept across frames until the release.
    /// </summary>
    private string? _pressed;
    /// <summary>
    /// This frame's pointer, with y measured down from the top like the rectangles it is tested
    /// against.
    /// </summary>
    private (System.Numerics.Vector2 At, bool Pressed, bool Released) _pointer;
    /// <summary>
    /// How far the rows are moved up, in pixels. Scroll changes it after the rows are laid out, so
    /// a wheel turn shows in the next frame.
    /// </summary>
    private float _scroll;

    public HostPanelView(DesktopHost host) => _host = host;

    private HostPanel Panel => _host.Panel;

    /// <summary>The phone screen keeps at least this much of a narrow window.</summary>
    private const int PhoneRoom = 320;

    /// <summary>The panel's width in a window this wide: its own, or less to leave the phone screen room.</summary>
    public static int WidthFor(int windowWidth) => Math.Clamp(windowWidth - PhoneRoom, MinWidth, Width);

    /// <summary>Sized before the app lays out its screen beside it.</summary>
    public void BeginFrame(Engine engine) => Display.ReservedRight = WidthFor(Screen.Width);

    /// <summary>
    /// The order matters: the pointer is read before any control tests it, and what must lie on top
    /// is drawn last. Clicks are acted on while drawing, so a frame that cannot draw handles no
    /// input here either.
    /// </summary>
    public void Render(Engine engine)
    {
        if (!Draw2D.CanDraw)
            return;
        ReadPointer();
        _paint.Begin();
        var x = Screen.Width - Display.ReservedRight;
        _paint.Rect(new Rect(x, 0, Display.ReservedRight, Screen.Height), Background);
        _paint.Rect(new Rect(x, 0, 1, Screen.Height), Edge);
        // The export screen wins over the panel, so the rows and their buttons do not exist while
        // a video is being made.
        if (_host.CurrentExport.OnExportScreen)
            DrawExport(x + Pad, Display.ReservedRight - 2 * Pad);
        else if (_host.HostPanelVisible)
            DrawPanel(x + Pad, Display.ReservedRight - 2 * Pad);
        else
            _paint.Text("Starting…", new Rect(x + Pad, Pad, Width, 40), 18, Faint);
        // The controls underneath have already run by now, so covering them would not stop a
        // click; Clickable turns them away by id while a question shows.
        if (Panel.ExitQuestion)
            DrawExitQuestion();
        if (_host.Cancel.Question)
            DrawCancelQuestion();
        DrawToast(x + Pad, Display.ReservedRight - 2 * Pad);
        // Cleared only after the controls have seen the release. Earlier, no click would register;
        // not at all, a later press on empty space released over the old control would count as a
        // click.
        if (_pointer.Released)
            _pressed = null;
        Draw2D.Flush();
    }

    private void DrawPanel(float x, float w)
    {
        // Starting above the top by _scroll moves all that follows, since each section builds on
        // the y the one before returned.
        var y = Pad - _scroll;
        _paint.Text("Versefold", new Rect(x, y, w, 36), 26, Ink, bold: true);
        _paint.Text($"desktop host · API {_host.ApiLevel}", new Rect(x, y + 32, w, 24), 15, Faint);
        if (Button("settings", new Rect(x + w - 92, y + 4, 92, 28), _settingsShown ? "Done" : "Settings", small: true))
        {
            _settingsShown = !_settingsShown;
            // Listing runs off the frame thread so drawing does not wait for it, and ??= keeps
            // later presses from starting it again.
            _outputs ??= Task.Run(AudioOutputs.List);
        }
        y += 78;
        // The settings take the gallery's place while they are open, so the panel's height does not grow.
        y = _settingsShown ? DrawSettings(x, y, w) : DrawGallery(x, y, w);
        y = DrawSongAndLyrics(x, y + 10, w);
        y = DrawOpenPath(x, y + 10, w);
        y = DrawPreviewButtons(x, y + 10, w);
        y = DrawGalleryList(x, y + 10, w);
        // The status line sits at the bottom when there is room, else after the rows.
        var status = Math.Max(y + 16, Screen.Height - 40f);
        _paint.Text(Panel.Status, new Rect(x, status, w, 24), 15, Muted);
        // _scroll is added back to get the height of the unscrolled content. With the status line
        // pinned at the bottom and no scroll this is Screen.Height - 12, so nothing overflows; if
        // rows vanish while scrolled, the scroll shrinks by 12 a frame until it reaches 0.
        Scroll(status + 24 + _scroll + Pad - 16);
    }

    /// <summary>Keeps the rows within reach: the wheel over the panel moves them, a bar shows where they are.</summary>
    private void Scroll(float contentHeight)
    {
        var overflow = Math.Max(0f, contentHeight - Screen.Height);
        var panelLeft = Screen.Width - Display.ReservedRight;
        if (_pointer.At.X >= panelLeft)
            _scroll -= InputState.WheelDelta * 60f;
        // Clamped even when the wheel did not move, because the window or the content may have
        // changed size since the last frame.
        _scroll = Math.Clamp(_scroll, 0f, overflow);
        if (overflow <= 0)
            return;
        var track = Screen.Height - 2 * Pad;
        // The bar is to the track as the window is to the content, but at least 30 high so it
        // stays visible. In a window 720 high with content of 900, the track is 680 and the bar
        // 544; scrolled 90 of the 180 overflow, its top is at 20 + 136 / 2 = 88.
        var bar = Math.Max(30f, track * Screen.Height / contentHeight);
        var top = Pad + (track - bar) * _scroll / overflow;
        _paint.RoundedRect(new Rect(Screen.Width - 7, top, 4, bar), 2, Hover);
    }

    private float DrawGallery(float x, float y, float w)
    {
        y = Heading("Templates", x, y, w, Panel.GalleryShown ? "Hide" : "Show", () => Panel.GalleryShown = !Panel.GalleryShown);
        if (!Panel.GalleryShown)
            return y;
        // The first read of Templates scans for them, so a folded gallery does not cause the scan
        // from here.
        var entries = Panel.Templates;
        if (entries.Count == 0)
        {
            _paint.Text("No templates yet: drop a .vfpack here", new Rect(x, y, w, RowHeight), 16, Faint);
            return y + RowHeight;
        }
        const int rows = 5;
        // Rounds up: 11 entries give (11 + 4) / 5 = 3 pages. The empty list has returned above, so
        // there is at least one page and the clamp's upper bound is never below 0.
        var pages = (entries.Count + rows - 1) / rows;
        _page = Math.Clamp(_page, 0, pages - 1);
        var page = entries.Skip(_page * rows).Take(rows).ToList();
        foreach (var entry in page)
        {
            var r = new Rect(x, y, w, RowHeight - 6);
            var current = entry == Panel.Template;
            // The id comes from the entry, not from its place in the list, so a press and release
            // count only when both fall on the same template.
            if (Clickable("template:" + entry.Message, r, current ? Raised : Surface, 10))
                Panel.ChooseTemplate(entry);
            if (current)
                _paint.RoundedRect(new Rect(x, y + 8, 4, RowHeight - 22), 2, Accent);
            _paint.Text(entry.Blueprint, new Rect(x + 16, y, w * 0.6f, RowHeight - 6), 17, Ink, bold: current);
            // The reason is in the toast and the status line.
            if (entry == Panel.FailedTemplate && Panel.Problems.Of(FileKind.Template) != null)
                _paint.Text("✕ cannot be loaded", new Rect(x + w * 0.45f, y, w * 0.55f - 14, RowHeight - 6), 13, Error, TextAnchor.MiddleRight);
            else if (Panel.Gallery.DrawsOnBlack(entry) == true)
                _paint.Text("on black · no photo", new Rect(x + w * 0.5f, y, w * 0.5f - 14, RowHeight - 6), 13, Faint, TextAnchor.MiddleRight);
            else if (!SameName(entry.Name, entry.Blueprint))
                _paint.Text(entry.Name, new Rect(x + w * 0.6f, y, w * 0.4f - 14, RowHeight - 6), 14, Faint, TextAnchor.MiddleRight);
            y += RowHeight;
        }
        // A short page keeps its rows' room, so what follows stays where the user knows it.
        y += (rows - page.Count) * RowHeight;
        if (pages > 1)
        {
            // The rows of this frame are already drawn, so a new page shows in the next one. The
            // enabled conditions here and on the other arrow keep _page within the pages.
            if (Button("page-", new Rect(x, y, 44, 32), "‹", _page > 0))
                _page--;
            _paint.Text($"{_page + 1} / {pages}", new Rect(x + 44, y, w - 88, 32), 15, Muted, TextAnchor.MiddleCenter);
            if (Button("page+", new Rect(x + w - 44, y, 44, 32), "›", _page < pages - 1))
                _page++;
            y += 40;
        }
        foreach (var note in Panel.Gallery.Notes.Take(3))
        {
            _paint.Text(note, new Rect(x, y, w, 22), 13, Faint);
            y += 24;
        }
        return y;
    }

    private float DrawSongAndLyrics(float x, float y, float w)
    {
        y = Heading("Song, lyrics, photos & video", x, y, w, "Sample", Panel.OpenSampleProject);
        y = FileRow("Song", Panel.Song, FileKind.Song, x, y, w);
        y = FileRow("Lyrics", Panel.Lyrics, FileKind.Lyrics, x, y, w);
        // FileRow shows only the file name of what it gets; a text like "3 photos" has no folder
        // part and passes through whole.
        var photos = Panel.Photos.Count switch { 0 => null, 1 => Panel.Photos[0], var n => $"{n} photos" };
        y = FileRow("Photos", photos, FileKind.Photo, x, y, w);
        y = FileRow("Video", Panel.Video.Path, FileKind.Video, x, y, w);
        return Panel.Video.Path == null ? y : DrawTrim(x, y, w);
    }

    /// <summary>The video's trim in seconds, typed; Trim sends it, Remove goes back to the photos.</summary>
    private float DrawTrim(float x, float y, float w)
    {
        var video = Panel.Video;
        // Two slots of 68 for the buttons and 12 for gaps are taken off, and the fields share the
        // rest: at w = 340 each is 96 wide.
        var field = (w - 2 * 68 - 12) / 2;
        // Rewrites the fields only when the video's trim has changed, for example with another
        // video or after Trim. Doing it each frame would wipe out what the user is typing.
        if ((video.StartMs, video.EndMs) != _trimOf)
            (_trim, _trimOf) = ((Seconds(video.StartMs), Seconds(video.EndMs)), (video.StartMs, video.EndMs));
        // Both results are stored before they are tested: calling the fields inside the || below
        // would skip drawing one whenever an earlier operand was true.
        var start = TrimField(0, "from", ref _trim.Start, new Rect(x, y, field, RowHeight - 6));
        var end = TrimField(1, "to", ref _trim.End, new Rect(x + field + 4, y, field, RowHeight - 6));
        if (Button("trim", new Rect(x + w - 136, y, 64, RowHeight - 6), "Trim") || start || end)
            ApplyTrim();
        if (Button("remove-video", new Rect(x + w - 68, y, 68, RowHeight - 6), "Remove"))
            Panel.RemoveVideo();
        return y + RowHeight;
    }

    /// <returns>True when Enter was pressed in it.</returns>
    private bool TrimField(int index, string label, ref string text, Rect r)
    {
        // A press inside takes the focus; one outside gives it up only if this field holds it.
        // Without that check, field 1 would undo the focus field 0 had just taken in the same
        // frame.
        if (_pointer.Pressed && (Inside(r) || _trimField == index))
            _trimField = Inside(r) ? index : -1;
        var editing = _trimField == index;
        // Only the focused field reads the typing, otherwise the same keys would land in both.
        var entered = editing && EditText(ref text);
        _paint.RoundedRect(r, 10, editing ? Raised : Surface);
        _paint.Text(label, new Rect(r.X + 10, r.Y, 40, r.Height), 14, Muted);
        _paint.Text(text + (editing && Blink ? "|" : "") + " s", new Rect(r.X + 44, r.Y, r.Width - 50, r.Height), 15, Ink);
        return entered;
    }

    private void ApplyTrim()
    {
        // Fixed to the invariant culture to match Seconds, which fills these fields; with the
        // system's culture, "2.5" could fail or read as another number.
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var style = System.Globalization.NumberStyles.Float;
        // "2.5" is sent as 2500 ms. An empty field or a decimal comma does not parse; then nothing
        // is sent and the text stays for correcting.
        if (float.TryParse(_trim.Start, style, culture, out var from) && float.TryParse(_trim.End, style, culture, out var to))
            Panel.Video.Trim(from * 1000f, to * 1000f);
        else
            Panel.ShowStatus("The trim takes seconds, like 2.5");
        _trimField = -1;
    }

    /// <summary>
    /// One to three decimals: 0 gives "0.0", 2500 gives "2.5" and 12345 gives "12.345".
    /// </summary>
    private static string Seconds(float ms) => (ms / 1000f).ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The file in use; when the last one chosen failed, the row is edged in the error colour and
    /// the failed file and its reason follow under it, so nothing that failed looks loaded.
    /// </summary>
    private float FileRow(string label, string? path, FileKind kind, float x, float y, float w)
    {
        var chooser = Panel.Chooser.IsAvailable;
        // 104 for the button and 8 of gap, taken off only where a file dialog exists; elsewhere
        // the row uses the full width.
        var textWidth = w - (chooser ? 112 : 0);
        var problem = Panel.Problems.Of(kind);
        var row = new Rect(x, y, textWidth, RowHeight - 6);
        // Drawn before the row and 2 pixels larger on each side, so only its rim stays visible as
        // the border.
        if (problem != null)
            _paint.RoundedRect(new Rect(row.X - 2, row.Y - 2, row.Width + 4, row.Height + 4), 12, Error);
        _paint.RoundedRect(row, 10, Surface);
        _paint.Text(label, new Rect(x + 14, y, 64, RowHeight - 6), 15, Muted);
        _paint.Text(path == null ? "not chosen" : Path.GetFileName(path), new Rect(x + 78, y, textWidth - 90, RowHeight - 6), 16,
            path == null ? Faint : Ink);
        if (chooser && Button("choose:" + kind, new Rect(x + w - 104, y, 104, RowHeight - 6), "Choose…", !Panel.Chooser.IsOpen))
            Panel.Chooser.Choose(kind);
        if (problem == null)
            return y + RowHeight;
        _paint.Text($"✕ {problem.File}: {problem.Gist}", new Rect(x + 4, y + RowHeight - 4, w - 4, 20), 13, Error);
        // The extra 20 makes room for the reason line, so the rows below move down while a problem
        // stands.
        return y + RowHeight + 20;
    }

    private float DrawOpenPath(float x, float y, float w)
    {
        y = Heading("Open a file", x, y, w);
        var field = new Rect(x, y, w - 82, RowHeight - 6);
        // Any press decides the focus anew: inside the field starts typing, anywhere else ends it.
        if (_pointer.Pressed)
            _typing = Inside(field);
        // Typing is taken in before the field is drawn, so it shows in the same frame. Enter can
        // open the files and empty _typed here.
        if (_typing)
            Edit();
        _paint.RoundedRect(field, 10, _typing ? Raised : Surface);
        var shown = _typed.Length == 0 && !_typing ? "type or paste paths" : _typed.Replace("\n", "  ·  ") + (_typing && Blink ? "|" : "");
        _paint.Text(shown, new Rect(x + 12, y, field.Width - 24, field.Height), 15, _typed.Length == 0 && !_typing ? Faint : Ink);
        if (Button("open", new Rect(x + w - 74, y, 74, RowHeight - 6), "Open", _typed.Trim().Length > 0))
            OpenTyped();
        _paint.Text("or drop files here, several photos at once", new Rect(x, y + RowHeight - 4, w, 22), 14, Faint);
        return y + RowHeight + 24;
    }

    private float DrawPreviewButtons(float x, float y, float w)
    {
        y = Heading("Preview", x, y, w);
        var half = (w - 10) / 2;
        // The open and shown states are what the app last reported, not what was clicked here, so
        // a label changes only after the app has answered.
        if (Button("controls", new Rect(x, y, half, ButtonHeight), Panel.ControlsShown ? "Hide controls" : "Show controls"))
            Panel.ToggleControls();
        if (Button("export", new Rect(x + half + 10, y, half, ButtonHeight), "Export…", primary: true))
            Panel.OpenExportPanel();
        y += ButtonHeight + 10;
        var third = (w - 20) / 3;
        if (Button("themes", new Rect(x, y, third, ButtonHeight), Panel.FiltersOpen ? "Close themes" : "Themes", Panel.ThemesOffered))
            Panel.ToggleFilters();
        if (Button("transitions", new Rect(x + third + 10, y, third, ButtonHeight), Panel.TransitionsOpen ? "Close" : "Transitions", Panel.ThemesOffered))
            Panel.ToggleTransitions();
        // The app's video settings hold the fit control: offered while the app says it shows a video.
        if (Button("video", new Rect(x + 2 * (third + 10), y, third, ButtonHeight), Panel.VideoSettingsOpen ? "Close video" : "Video", Panel.Video.Shown))
            Panel.ToggleVideoSettings();
        if (Panel.EffectButtonsEnabled)
            return y + ButtonHeight;
        // Say why the buttons are grey.
        _paint.Text("This template draws on black: no photo, themes or transitions", new Rect(x, y + ButtonHeight + 4, w, 20), 13, Faint);
        return y + ButtonHeight + 24;
    }

    /// <summary>
    /// The settings a desktop user looks for, in place of the gallery when asked: where videos go (the path
    /// typed above, else the desktop's folder dialog), the width `versefold export` uses, and the
    /// sound output (from the next start; the sound library picks its device when it opens).
    /// </summary>
    private float DrawSettings(float x, float y, float w)
    {
        y = Heading("Settings", x, y, w);
        var settings = _host.Settings;
        const float label = 70;
        var row = new Rect(x, y, w, RowHeight - 6);
        _paint.Text("Videos", row with { Width = label }, 14, Muted);
        _paint.Text(_host.GalleryPath, new Rect(x + label, y, w - label - 100, RowHeight - 6), 14, Ink);
        if (Button("settings:folder", new Rect(x + w - 92, y, 92, RowHeight - 6), "Change…", !Panel.Chooser.IsOpen))
            ChangeOutputFolder();
        y += RowHeight;

        _paint.Text("Export", new Rect(x, y, label, RowHeight - 6), 14, Muted);
        var widths = DesktopSettings.ExportWidths;
        // n buttons have n - 1 gaps of 6 between them; the loop steps by each + 6 so the last one
        // ends at the right edge.
        var each = (w - label - 6 * (widths.Length - 1)) / widths.Length;
        for (var i = 0; i < widths.Length; i++)
            if (Button("settings:width" + widths[i], new Rect(x + label + i * (each + 6), y, each, RowHeight - 6), widths[i].ToString(),
                    primary: widths[i] == settings.ExportWidth))
                settings.ExportWidth = widths[i];
        y += RowHeight;

        _paint.Text("Sound", new Rect(x, y, label, RowHeight - 6), 14, Muted);
        // An unfinished or failed listing counts as empty, which keeps Result from blocking or
        // throwing in the middle of a frame and leaves Next disabled.
        var outputs = _outputs is { IsCompletedSuccessfully: true } listed ? listed.Result : [];
        _paint.Text(settings.AudioDevice ?? "System default", new Rect(x + label, y, w - label - 100, RowHeight - 6), 14, Ink);
        if (Button("settings:sound", new Rect(x + w - 92, y, 92, RowHeight - 6), "Next", outputs.Count > 0))
        {
            // Null stands for the system default and goes first, so stepping through the outputs
            // comes past it.
            var choices = outputs.Prepend(null).ToList();
            // With outputs A and B the choice goes default, A, B, default. A saved device that is
            // no longer listed has index -1, so Next goes to index 0, the default.
            settings.AudioDevice = choices[(choices.IndexOf(settings.AudioDevice) + 1) % choices.Count];
            _outputChanged = true;
        }
        y += RowHeight;
        var note = _outputChanged ? "the sound output changes from the next start"
            : outputs.Count == 0 ? "no sound server to choose an output from" : "";
        if (note.Length > 0)
        {
            _paint.Text(note, new Rect(x, y - 8, w, 20), 13, Faint);
            y += 16;
        }
        return y;
    }

    private void ChangeOutputFolder()
    {
        var typed = _typed.Trim();
        // The typed text is used only if it comes down to exactly one existing folder. Anything
        // else is left in the field and the folder dialog is tried; a folder picked there arrives
        // through HostPanel.BeginFrame.
        if (typed.Length > 0 && TypedPaths.Split(typed, Directory.Exists) is [var folder] && Directory.Exists(folder))
        {
            _host.ChangeOutputFolder(folder);
            _typed = "";
        }
        else if (!Panel.Chooser.Choose(FileKind.Folder))
            Panel.ShowStatus("type a folder in the field above, then press Change…");
    }

    /// <summary>The newest exports, once the preview has asked for them after an export.</summary>
    private float DrawGalleryList(float x, float y, float w)
    {
        var videos = _host.Gallery.Newest;
        if (videos.Count == 0)
            return y;
        y = Heading("Your videos", x, y, w);
        foreach (var video in videos.Take(3))
        {
            // The video the current export published is drawn brighter than the older ones.
            _paint.Text(Path.GetFileName(video), new Rect(x, y, w, 24), 15, video == _host.CurrentExport.PublishedPath ? Ink : Muted);
            y += 26;
        }
        _paint.Text(_host.GalleryPath, new Rect(x, y, w, 22), 13, Faint);
        return y + 22;
    }

    /// <summary>While the app exports: its progress, what the host does with the file, and a way out.</summary>
    private void DrawExport(float x, float w)
    {
        var export = _host.CurrentExport;
        var y = Pad;
        _paint.Text("Versefold", new Rect(x, y, w, 36), 26, Ink, bold: true);
        _paint.Text("exporting your video", new Rect(x, y + 32, w, 24), 15, Faint);
        y += 96;
        _paint.Text($"{export.Percent} %", new Rect(x, y, w, 48), 40, Ink, bold: true);
        y += 60;
        _paint.RoundedRect(new Rect(x, y, w, 12), 6, Surface);
        // At 0 percent the bar would have no width, so only its track is drawn.
        if (export.Percent > 0)
            _paint.RoundedRect(new Rect(x, y, w * export.Percent / 100f, 12), 6, Accent);
        y += 30;
        _paint.Text(ExportLine(export), new Rect(x, y, w, 24), 16, export.Stage == ExportStage.Failed ? Accent : Muted);
        y += 50;
        // A failed export goes back through Cancel() directly, without a question. While recording
        // or adding audio, Ask() raises the question first; the stages after that offer no button.
        if (export.Stage == ExportStage.Failed)
        {
            _paint.Text(export.Failure ?? "", new Rect(x, y, w, 24), 14, Muted);
            if (Button("export-back", new Rect(x, y + 40, w, ButtonHeight), "Back to the preview", primary: true))
                _host.Cancel.Cancel();
        }
        else if (export.Stage is ExportStage.Recording or ExportStage.AddingAudio)
        {
            if (Button("export-cancel", new Rect(x, y, w, ButtonHeight), "Cancel export"))
                _host.Cancel.Ask();
        }
    }

    private static string ExportLine(ExportWatch export) => export.Stage switch
    {
        ExportStage.Recording => export.Percent >= 100 ? "Your video is almost ready" : "Recording the video…",
        ExportStage.AddingAudio => "Adding the song…",
        ExportStage.Ready or ExportStage.Publishing => "Saving to your videos…",
        ExportStage.Published => "Saved",
        ExportStage.Failed => "The video could not be made",
        _ => "",
    };

    private void DrawCancelQuestion()
    {
        // The pattern matches both true and false, so either answer is passed on; only null, still
        // unanswered, is skipped. Clickable names these two ids, so they must be changed in both
        // places or the buttons stop responding.
        if (Question("Cancel the export?", "What is recorded so far is thrown away.", ("keep-exporting", "Keep exporting"), ("cancel-export", "Cancel export")) is { } cancel)
            _host.Cancel.Answer(cancel);
    }

    private void DrawExitQuestion()
    {
        // The ids "stay" and "leave" are also named in Clickable, which lets only them through
        // while this question shows.
        if (Question("Leave Versefold?", "The preview stops and the window closes.", ("stay", "Stay"), ("leave", "Leave")) is { } leave)
            Panel.AnswerExit(leave);
    }

    /// <summary>A card over everything with two answers; true for <paramref name="yes"/>, null while unanswered.</summary>
    private bool? Question(string title, string detail, (string Id, string Label) no, (string Id, string Label) yes)
    {
        // Dims the whole window, the phone screen included; the card is then centred over it.
        _paint.Rect(new Rect(0, 0, Screen.Width, Screen.Height), new Color(0.02f, 0.02f, 0.05f, 0.7f));
        var card = new Rect(Screen.Width / 2f - 190, Screen.Height / 2f - 90, 380, 180);
        _paint.RoundedRect(card, 18, Surface);
        _paint.Text(title, new Rect(card.X, card.Y + 24, card.Width, 36), 24, Ink, TextAnchor.MiddleCenter, bold: true);
        _paint.Text(detail, new Rect(card.X, card.Y + 62, card.Width, 24), 15, Muted, TextAnchor.MiddleCenter);
        if (Button(no.Id, new Rect(card.X + 24, card.YMax - 64, 160, ButtonHeight), no.Label))
            return false;
        if (Button(yes.Id, new Rect(card.XMax - 184, card.YMax - 64, 160, ButtonHeight), yes.Label, primary: true))
            return true;
        return null;
    }

    private void DrawToast(float x, float w)
    {
        // Only the newest toast is drawn, and only until ShortSeconds have passed since it came.
        var toasts = _host.Toasts.Shown;
        if (toasts.Count == 0 || _host.Toasts.SecondsSinceLast > Toasts.ShortSeconds)
            return;
        // A long notice (a file and why it failed) takes two lines.
        var lines = _paint.Lines(Shell.LoadNotice.Short(toasts[^1]), w - 36, 16, 2);
        // The box grows by 22 a line and its bottom rises by the same. One line gives a box 44
        // high ending 52 above the window's bottom, clear of a status line pinned at 40; two lines
        // give 66 ending at 74.
        var r = new Rect(x, Screen.Height - 52 - 44 * lines.Count, w, 22 + 22 * lines.Count);
        _paint.RoundedRect(r, 22, Raised);
        for (var i = 0; i < lines.Count; i++)
            _paint.Text(lines[i], new Rect(r.X + 18, r.Y + 11 + 22 * i, r.Width - 36, 22), 16, Ink, TextAnchor.MiddleCenter);
    }

    private float Heading(string title, float x, float y, float w, string? action = null, Action? onAction = null)
    {
        _paint.Text(title.ToUpperInvariant(), new Rect(x, y, w, 26), 14, Faint, bold: true);
        // The id is built from the title, so headings with an action need different titles. A
        // caller that passes action must pass onAction too.
        if (action != null && Button("heading:" + title, new Rect(x + w - 64, y, 64, 26), action, small: true))
            onAction!();
        return y + 34;
    }

    private bool Button(string id, Rect r, string label, bool enabled = true, bool primary = false, bool small = false)
    {
        var fill = !enabled ? Surface : primary ? Accent : Raised;
        // A disabled button does not reach Clickable: only its faint label is drawn, it takes no
        // press and its place is not logged.
        var clicked = enabled && Clickable(id, r, fill, small ? 8 : 12);
        _paint.Text(label, r, small ? 13 : 16, enabled ? Ink : Faint, TextAnchor.MiddleCenter, bold: primary);
        return clicked;
    }

    /// <summary>Draws the face (lighter under the pointer); true when pressed and released on it.</summary>
    private bool Clickable(string id, Rect r, Color fill, float radius)
    {
        // While a question shows, only its answers take the pointer.
        var over = Inside(r) && !(Panel.ExitQuestion && id is not ("stay" or "leave"))
            && !(_host.Cancel.Question && id is not ("keep-exporting" or "cancel-export"));
        _paint.RoundedRect(r, radius, over && fill != Accent ? Hover : fill);
        NoteWhere(id, r);
        // The press is noted before the release is tested, so both arriving in one frame still
        // make a click. Pressing on one control and releasing on another does nothing, since the
        // ids differ; this relies on ids being unique and the same from frame to frame.
        if (over && _pointer.Pressed)
            _pressed = id;
        return over && _pointer.Released && _pressed == id;
    }

    /// <summary>
    /// The rectangle last logged for each control id.
    /// </summary>
    private readonly Dictionary<string, Rect> _where = new();

    /// <summary>Logs where a control is drawn when that changes, so a script or a test driving the window can find it.</summary>
    private void NoteWhere(string id, Rect r)
    {
        // Controls are drawn every frame; without this check each would write a log line every
        // frame.
        if (_where.TryGetValue(id, out var last) && last.Equals(r))
            return;
        _where[id] = r;
        // Logs the centre in window pixels from the top left, the same coordinates as _pointer.
        // The invariant format keeps the line alike on every system.
        Log.Info(FormattableString.Invariant($"host panel: {id} at {r.X + r.Width / 2:0},{r.Y + r.Height / 2:0}"));
    }

    private void Edit()
    {
        if (EditText(ref _typed, lines: true))
            OpenTyped();
    }

    /// <summary>This frame's typing into <paramref name="text"/>; true when Enter was pressed.</summary>
    /// <param name="lines">Keep the line breaks of pasted text (one path a line).</param>
    private static bool EditText(ref string text, bool lines = false)
    {
        // Control characters are dropped, except a line break when lines is set, and that neither
        // at the start nor twice in a row. Pasted Windows line ends so become one '\n', as the
        // '\r' falls away.
        foreach (var c in InputState.TypedText)
            if (!char.IsControl(c))
                text += c;
            else if (lines && c == '\n' && text.Length > 0 && text[^1] != '\n')
                text += '\n';
        // Backspaces apply after this frame's characters and are capped at the length: five
        // presses on "ab" leave an empty text instead of a negative range.
        text = text[..^Math.Min(InputState.KeyPresses("Backspace"), text.Length)];
        return InputState.KeyPressed("Enter") || InputState.KeyPressed("KpEnter");
    }

    private void OpenTyped()
    {
        var paths = TypedPaths.Split(_typed);
        // All or nothing: one path without a file keeps the rest from opening, and the text stays
        // so it can be corrected. ReportMissing reads missing[0], so it must be called with at
        // least one path.
        var missing = paths.Where(p => !File.Exists(p)).ToList();
        if (paths.Count == 0)
            return;
        if (missing.Count == 0)
        {
            Panel.OpenAll(paths);
            _typed = "";
        }
        else
            Panel.ReportMissing(missing);
    }

    private void ReadPointer()
    {
        var p = InputState.PointerPosition;
        // The input's y counts up from the bottom while drawing counts down from the top: in a
        // window 720 high, 700 becomes 20. One copy a frame means the controls all judge the same
        // pointer.
        _pointer = (new System.Numerics.Vector2(p.X, Screen.Height - p.Y), InputState.PointerPressed, InputState.PointerReleased);
    }

    /// <summary>
    /// Ignores spaces and case, so "Neon City" equals "neoncity" and the gallery row does not show
    /// the same name twice.
    /// </summary>
    private static bool SameName(string a, string b) =>
        string.Equals(a.Replace(" ", ""), b.Replace(" ", ""), StringComparison.OrdinalIgnoreCase);

    private bool Inside(Rect r) => r.Contains(_pointer.At.X, _pointer.At.Y);

    /// <summary>
    /// Half a second on, half a second off, taken from the system's running clock, so it needs no
    /// state of its own.
    /// </summary>
    private static bool Blink => Environment.TickCount64 / 500 % 2 == 0;
}
