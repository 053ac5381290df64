using Versefold.Platform.Core;
using Versefold.Platform.Interop;

namespace Versefold.Host;

/// <summary>
/// Plays the phone app's part on the desktop: answers host calls, owns the host panel, toasts
/// and the clipboard, and sends host messages into the app like the phone app would.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int DefaultApiLevel = 29;

    public DesktopHost(Engine engine, string? callLogPath = null, int apiLevel = DefaultApiLevel)
    {
        Engine = engine;
        ApiLevel = apiLevel;
        Calls = new CallLog(callLogPath);
        HostClass = new HostClass(this);
        Activity = new DesktopActivity(this);
        Panel = new HostPanel(this);
        engine.AddHook(Work);
        engine.AddHook(Panel);
        Gallery = new VideoGallery(this);
        Cancel = new ExportCancel(this);
        Song = new PreparedSong(this);
        _ = new AudioMerger(this);
        _withAudio = new WithAudioVideo(this);
        _ = new GalleryPublisher(this);
        HostClass.Handle("hideUIWhenRecord", _ => CurrentExport.Begin());
        HostClass.Handle("exportProgress", args => CurrentExport.Progress(args));
    }

    private string? _galleryPath;
    private readonly WithAudioVideo _withAudio;

    public Engine Engine { get; }
    public int ApiLevel { get; set; }
    public CallLog Calls { get; }
    public HostClass HostClass { get; }
    public DesktopActivity Activity { get; }
    public Toasts Toasts { get; } = new();
    public Clipboard Clipboard { get; } = new();
    public UiThread UiThread { get; } = new();
    public CapturingClass Capturing { get; } = new();
    public bool HostPanelVisible { get; private set; }
    public HostPanel Panel { get; }

    /// <summary>The host's slow work, answered on the frame thread.</summary>
    public HostWork Work { get; } = new();

    /// <summary>The export under way, from hideUIWhenRecord to the gallery.</summary>
    public ExportWatch CurrentExport { get; } = new();

    public VideoGallery Gallery { get; }
    public ExportCancel Cancel { get; }
    public PreparedSong Song { get; }

    /// <summary>Where finished videos are published (see <see cref="GalleryFolder"/>); tests set their own.</summary>
    public string GalleryPath
    {
        get => _galleryPath ??= Settings.OutputFolder ?? GalleryFolder.Resolve();
        set => _galleryPath = value;
    }

    public DesktopSettings Settings { get; } = DesktopSettings.Default;

    /// <summary>Where the next videos go, kept in the settings; a folder that cannot be written is refused with the reason.</summary>
    public void ChangeOutputFolder(string folder)
    {
        var full = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".versefold-{Guid.NewGuid():N}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Notify($"videos cannot go to {full}: {e.Message}");
            return;
        }
        Settings.OutputFolder = full;
        _galleryPath = full;
        Notify($"videos now go to {full}");
    }

    /// <summary>The host's panel is drawn beside the app (the window), so it can ask questions.</summary>
    public bool PanelDrawn { get; private set; }

    /// <summary>
    /// Opened once the app has handed over to the host, as the phone app opens the user's project;
    /// it may still be in the making then (the sample media are made on first use).
    /// </summary>
    public Task<Project?>? StartupProject { get; set; }

    /// <summary>The user chose to leave; the runner ends the run.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Registers the desktop's implementations of the phone classes the app names.</summary>
    public void Install()
    {
        NativeInterop.Register(Shell.HostCalls.HostClass, HostClass);
        NativeInterop.Register(NativeInterop.PlayerClass, new PlayerClass(Activity));
        NativeInterop.Register("android.widget.Toast", new ToastClass(Toasts));
        NativeInterop.Register("java.lang.String", new NativeString.Class());
        NativeInterop.Register("android.content.Context", new Clipboard.ContextClass());
        NativeInterop.Register("android.content.ClipData", new Clipboard.ClipDataClass());
        NativeInterop.Register(Export.Capture.CapturingClass.Replace('/', '.'), Capturing);
    }

    /// <summary>
    /// The window's project is kept for the next launch; this launch opens <paramref name="given"/>,
    /// else the one kept last time, else the sample project.
    /// </summary>
    public void RememberProjects(Project? given, LastProject? store = null)
    {
        var memory = new ProjectMemory(Panel, store ?? ProjectMemory.DefaultStore());
        Engine.AddHook(memory);
        StartupProject = given != null ? Task.FromResult<Project?>(given) : Task.Run(() => memory.Store.Load() ?? SampleProject.Create());
    }

    /// <summary>Keeps the window's right edge for the host's panel and draws it there.</summary>
    public void ShowPanelBeside()
    {
        Platform.Rendering.Display.ReservedRight = HostPanelView.WidthFor(Platform.Core.Screen.Width);
        PanelDrawn = true;
        Engine.AddHook(new HostPanelView(this));
        Engine.AddHook(new ExportWindowSize(this));
    }

    public void Send(string receiver, string method, string text) => Engine.Host.Send(receiver, method, text);

    /// <summary>Tells the user something went wrong or is done: a toast, the log and the panel's status line.</summary>
    public void Notify(string message)
    {
        Toasts.Show(message);
        Panel.ShowStatus(message);
    }

    public void ShowHostPanel()
    {
        HostPanelVisible = true;
        Log.Info("host panel shown");
    }

    public void Dispose()
    {
        Platform.Rendering.Display.ReservedRight = 0;
        Work.Dispose();
        _withAudio.Dispose();
        UiThread.Dispose();
        Calls.Dispose();
    }

    private sealed class PlayerClass : INativeClass
    {
        private readonly DesktopActivity _activity;
        public PlayerClass(DesktopActivity activity) => _activity = activity;
        public object? CallStatic(string method, object?[] args) => throw new NativeException($"no static method '{method}'");
        public object? GetStatic(string field) => field == "currentActivity" ? _activity : throw new NativeException($"no field '{field}'");
    }
}
