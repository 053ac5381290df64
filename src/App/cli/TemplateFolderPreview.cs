using Versefold.Authoring;
using Versefold.Host;
using Versefold.Media;
using Versefold.Platform.Archives;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Versefold.Platform.UI;
using Versefold.Preview;
using Versefold.Templates;
using Versefold.Platform.Storage;

namespace Versefold.Cli;

/// <summary>
/// Plays a template straight from its folder while its author edits it: every save is checked
/// and packed off the frame thread, and a clean folder replaces the playing template at the same
/// place in the song. A folder with problems leaves the last good template playing and shows the
/// problems over the preview until they are fixed.
/// </summary>
public sealed class TemplateFolderPreview : IFrameHook, IDisposable
{
    /// <summary>Quiet time after the last change before the folder is read: editors save in several steps.</summary>
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(120);

    private const int ShownProblems = 6;
    private const int MaxLinesAProblem = 3;
    private static readonly Color Banner = new(0.35f, 0.04f, 0.08f, 0.92f);
    private static readonly Color Ink = Color.FromHex("#fff1f1");

    private readonly string _folder;
    private readonly string _scratch;
    private readonly FileSystemWatcher _watcher;
    private readonly HostPainter _paint = new();
    private long _changedAt = -1;
    private int _generation;
    private Task<(string Archive, IReadOnlyList<TemplateProblem> Problems)>? _packing;
    private (string Archive, IReadOnlyList<TemplateProblem> Problems)? _ready;
    private Reload? _reload;
    private DesktopHost? _host;

    /// <param name="cacheFolder">Where packed copies go (default: the user's cache folder).</param>
    public TemplateFolderPreview(string folder, string? cacheFolder = null)
    {
        _folder = Path.GetFullPath(folder);
        _scratch = Path.Combine(cacheFolder ?? CacheFolder(), "preview", Environment.ProcessId.ToString());
        ClearAbandoned(Path.GetDirectoryName(_scratch)!);
        Directory.CreateDirectory(_scratch);
        var (archive, problems) = Pack();
        Show(problems);
        Archive = problems.Count == 0 ? archive : null;
        Blueprint = Archive != null ? FirstBlueprint(Archive) : null;
        _watcher = new FileSystemWatcher(_folder) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size };
        _watcher.Changed += (_, _) => Touch();
        _watcher.Created += (_, _) => Touch();
        _watcher.Deleted += (_, _) => Touch();
        _watcher.Renamed += (_, _) => Touch();
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>The last archive packed from a clean folder (null until the folder is clean once).</summary>
    public string? Archive { get; private set; }

    public string? Blueprint { get; private set; }

    /// <summary>What is wrong with the folder as last read, as shown on screen; null when it is clean.</summary>
    public string? Error { get; private set; }

    /// <summary>Reloads finished since the start, for tests and the log.</summary>
    public int Reloads { get; private set; }

    public TemplateFolderPreview Attach(DesktopHost host)
    {
        _host = host;
        host.Engine.AddHook(this);
        return this;
    }

    public void BeginFrame(Engine engine)
    {
        if (_reload != null)
            FollowReload(engine);
        else if (_ready is { } ready)
            StartReload(engine, ready);
        else if (_packing is { IsCompleted: true } packing)
        {
            _packing = null;
            _ready = packing.Result;
        }
        else if (_packing == null && Interlocked.Read(ref _changedAt) is var at && at >= 0 &&
                 Environment.TickCount64 - at >= Settle.TotalMilliseconds)
        {
            Interlocked.CompareExchange(ref _changedAt, -1, at);
            _packing = Task.Run(Pack);
        }
    }

    public void Render(Engine engine)
    {
        if (Error is not { } error || !Draw2D.CanDraw)
            return;
        var width = Screen.Width - Display.ReservedRight;
        const float pad = 14, size = 17, line = 23;
        var lines = Wrap(error, width - 2 * pad, size);
        _paint.Begin();
        _paint.Rect(new Rect(0, 0, width, lines.Count * line + 2 * pad), Banner);
        for (var i = 0; i < lines.Count; i++)
            _paint.Text(lines[i], new Rect(pad, pad + i * line, width - 2 * pad, line), size, Ink, bold: i == 0);
    }

    public void Dispose()
    {
        _watcher.Dispose();
        try
        {
            _packing?.Wait();
            Directory.Delete(_scratch, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AggregateException)
        {
            Log.Info($"template preview: {_scratch} was left behind: {e.Message}");
        }
    }

    private void Touch() => Interlocked.Exchange(ref _changedAt, Environment.TickCount64);

    private (string, IReadOnlyList<TemplateProblem>) Pack()
    {
        // One folder per reload, so the archive keeps the template's own name in the panel.
        var archive = Path.Combine(_scratch, Interlocked.Increment(ref _generation).ToString(), Path.GetFileName(_folder) + ArchivePacker.Extension);
        return (archive, TemplatePacker.Pack(_folder, archive, SystemKinds.Create()));
    }

    private void StartReload(Engine engine, (string Archive, IReadOnlyList<TemplateProblem> Problems) ready)
    {
        if (LoadTemplate.instance is not { } loader || loader.isBundleLoading)
            return; // the running load (the project's first one, or the user's pick) ends first
        _ready = null;
        Show(ready.Problems);
        if (ready.Problems.Count > 0)
            return;
        var blueprint = FirstBlueprint(ready.Archive);
        if (blueprint == null)
            return;
        var music = SelectMusic.instance?._AudioSource;
        _reload = new Reload(ready.Archive, music?.time ?? 0f, music?.isPlaying == true, engine.UnscaledTime);
        (Archive, Blueprint) = (ready.Archive, blueprint);
        // The system's own load, without the loading panel, so the old template shows until the new one is placed.
        engine.Host.Send("LoadTemplate", "LoadAssetBundle", ready.Archive + "?" + blueprint);
    }

    /// <summary>Once the load has run its course, the song and the lyrics go back to where they were.</summary>
    private void FollowReload(Engine engine)
    {
        var reload = _reload!;
        var loading = LoadTemplate.instance?.isBundleLoading == true;
        if (loading)
        {
            reload.Seen = true;
            return;
        }
        if (!reload.Seen)
            return;
        _reload = null;
        Reloads++;
        if (SettingController.instance?.CurrentTemplate == null)
        {
            Error = $"{Path.GetFileName(_folder)}: the template was packed but could not be placed; the debug log (--log FILE) says why";
            return;
        }
        var position = reload.SongTime + (reload.WasPlaying ? (float)(engine.UnscaledTime - reload.StartedAt) : 0f);
        if (SelectMusic.instance?._AudioSource is { clip: { } clip } music && position < clip.length)
            music.time = position;
        // The synchroniser's clock jumps ahead; it then steps through the lines it passed, one a frame.
        if (SettingController.instance.CurrentTemplateData?._myLyricSynchronizer is { } lyrics)
            lyrics._CurrentGlobalTime = position;
        ForgetOldArchives(reload.Archive);
        Log.Info($"template preview: reloaded {_folder} at {position:0.00} s");
    }

    private void ForgetOldArchives(string current)
    {
        foreach (var old in Directory.GetDirectories(_scratch).Where(d => d != Path.GetDirectoryName(current)))
        {
            try
            {
                Directory.Delete(old, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info($"template preview: {old}: {e.Message}");
            }
        }
    }

    private void Show(IReadOnlyList<TemplateProblem> problems)
    {
        if (problems.Count == 0)
        {
            Error = null;
            return;
        }
        var shown = problems.Take(ShownProblems).Select(p => p.ToString().Replace(_folder + Path.DirectorySeparatorChar, ""));
        var more = problems.Count > ShownProblems ? $"\n… and {problems.Count - ShownProblems} more (versefold pack {_folder})" : "";
        var still = Archive != null ? "the last good version keeps playing" : "the sample template plays until it is fixed";
        Error = $"{Path.GetFileName(_folder)}: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}; {still}\n{string.Join("\n", shown)}{more}";
        Log.Info("template preview: " + Error.Replace('\n', ' '));
    }

    /// <summary>Lines that fit the banner: the heading whole, each problem in at most three lines, the rest cut with "…".</summary>
    private List<string> Wrap(string text, float width, float size)
    {
        var lines = new List<string>();
        var paragraphs = text.Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            var bold = p == 0;
            var wrapped = new List<string>();
            var current = "";
            foreach (var word in paragraphs[p].Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && _paint.Measure(candidate, size, bold) > width)
                {
                    wrapped.Add(current);
                    current = "    " + word;
                }
                else
                    current = candidate;
            }
            wrapped.Add(current);
            if (!bold && wrapped.Count > MaxLinesAProblem)
            {
                wrapped.RemoveRange(MaxLinesAProblem, wrapped.Count - MaxLinesAProblem);
                wrapped[^1] += " …";
            }
            lines.AddRange(wrapped);
        }
        return lines;
    }

    private static string? FirstBlueprint(string archive)
    {
        try
        {
            using var pack = AssetArchive.Open(archive);
            return pack.BlueprintNames.FirstOrDefault();
        }
        catch (ArchiveException e)
        {
            Log.Info("template preview: " + e.Message);
            return null;
        }
    }

    /// <summary>Packed copies of earlier runs that ended without cleaning up (a killed window).</summary>
    private static void ClearAbandoned(string folder)
    {
        if (!Directory.Exists(folder))
            return;
        foreach (var run in Directory.GetDirectories(folder))
        {
            if (!int.TryParse(Path.GetFileName(run), out var pid) || IsRunning(pid))
                continue;
            try
            {
                Directory.Delete(run, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info($"template preview: {run}: {e.Message}");
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>$XDG_CACHE_HOME/versefold, else ~/.cache/versefold: packed copies that may be thrown away.</summary>
    private static string CacheFolder()
    {
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
            cache = Path.Combine(HomeFolder.Path, ".cache");
        return Path.Combine(cache, "versefold");
    }

    private sealed class Reload(string archive, float songTime, bool wasPlaying, double startedAt)
    {
        public string Archive { get; } = archive;
        public float SongTime { get; } = songTime;
        public bool WasPlaying { get; } = wasPlaying;
        public double StartedAt { get; } = startedAt;
        public bool Seen { get; set; }
    }
}
