using System.Diagnostics;
using System.Globalization;
using System.Text;
using Versefold.Export;
using Versefold.Platform.Core;
using Versefold.Platform.Recording;
using Versefold.Platform.Video;

namespace Versefold.Cli;

/// <summary>
/// One export made by several recorder processes. This process records the first part of the
/// video and the whole song; each other process runs the same export from the start, drawing
/// nothing until its own part (the frames before it cost a fraction of a drawn frame), draws and
/// encodes its part, and ends. The parts are whole chunks of the video (see <see cref="RecordingSegment"/>),
/// so the joined video is exactly the one a single process makes; the song is added once.
/// A process started as a part finds its part in <see cref="SegmentVariable"/>.
/// </summary>
public sealed class ParallelExport : IDisposable
{
    /// <summary>"FIRST:END:FOLDER" in a part's environment: the output slots it encodes and the shared chunk folder.</summary>
    public const string SegmentVariable = "VERSEFOLD_SEGMENT";

    /// <summary>Recorder processes when --jobs is not given; 0 picks them from the machine.</summary>
    public const string JobsVariable = "VERSEFOLD_JOBS";

    /// <summary>
    /// Cores one process's drawing keeps busy: llvmpipe's fill scaled with its threads up to all 15
    /// cores of the machine it was measured on (a 720 × 1280 quad: 2.9 ms on 4 threads, 1.5 on 8,
    /// 0.9 on 15), so on a machine of that size one process already uses every core.
    /// </summary>
    public const int UsefulDrawThreads = 16;

    private readonly List<Part> _parts = new();
    private readonly string? _folder;

    private ParallelExport(string? folder) => _folder = folder;

    /// <summary>True in a process that makes one part of another process's export.</summary>
    public bool IsPart { get; private init; }

    public int Processes => _parts.Count + 1;

    /// <summary>
    /// Sets this process up: as a part when started as one, else as the first of
    /// <paramref name="jobs"/> processes (0: chosen from the cores) when the song is long
    /// enough to share, else alone.
    /// </summary>
    public static ParallelExport Begin(IReadOnlyList<string> arguments, string song, int jobs)
    {
        if (Environment.GetEnvironmentVariable(SegmentVariable) is { Length: > 0 } given)
        {
            RecordingSegment.Active = ParseSegment(given);
            return new ParallelExport(null) { IsPart = true };
        }
        var wanted = jobs > 0 ? jobs : DefaultJobs(Environment.ProcessorCount, LoadAverage());
        // Alone, the song's length does not matter: no ffprobe run before the window opens.
        if (wanted == 1)
            return new ParallelExport(null);
        var chunkFrames = new RecorderSettings(2, 2, ReplayCam.FrameRate, KeyFrameIntervalSeconds: ReplayCam.KeyFrameIntervalSeconds).ChunkFrames;
        var chunks = (int)Math.Ceiling(SongSeconds(song) * ReplayCam.FrameRate / chunkFrames);
        var processes = Math.Min(wanted, chunks);
        if (processes <= 1)
            return new ParallelExport(null);
        var folder = Path.Combine(Mp4Recorder.RecordingsFolder, $".parallel-{Environment.ProcessId}-{Guid.NewGuid():N}.chunks");
        Directory.CreateDirectory(folder);
        var export = new ParallelExport(folder);
        long FirstOf(int process) => (long)process * chunks / processes * chunkFrames;
        for (var p = 1; p < processes; p++)
            export._parts.Add(Part.Start(arguments, FirstOf(p), p == processes - 1 ? long.MaxValue : FirstOf(p + 1), folder, p, processes));
        RecordingSegment.Active = new RecordingSegment(0, FirstOf(1), folder) { Others = export._parts.Select(p => p.Done).ToList() };
        return export;
    }

    /// <summary>
    /// Recorder processes for a machine: one for every <see cref="UsefulDrawThreads"/> idle cores,
    /// at most four (each holds its own copy of the template, the song and the encoder). Cores
    /// other work keeps busy (the load average) do not count. Extra processes on cores one process
    /// already fills only slow it down (on 15 idle cores a 720 export took 35 s in three processes,
    /// 22 s in one): each pays its own start-up and simulates the song up to its part.
    /// </summary>
    public static int DefaultJobs(int cores, double load) =>
        Math.Clamp((int)((cores - Math.Max(0, load)) / UsefulDrawThreads), 1, 4);

    /// <summary>What the others are doing while this process waits to join their parts; null when none still runs.</summary>
    public string? Waiting()
    {
        var running = _parts.Where(p => !p.Done.IsCompleted).ToList();
        return running.Count == 0 ? null
            : $"waiting for {running.Count} more recorder process{(running.Count > 1 ? "es" : "")} ({running.Min(p => p.Percent)} %)";
    }

    /// <summary>The one-minute load average, 0 where it cannot be read.</summary>
    private static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var load) ? load : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>A part's exit code once its chunks are written; null while it still runs (or in a whole export).</summary>
    public int? PartDone(ReplayCam? driver)
    {
        if (!IsPart || driver?.videoRecorder?.Completion is not { IsCompleted: true } part)
            return null;
        return part.IsCompletedSuccessfully ? 0 : ExportDriver.Failed;
    }

    public void Dispose()
    {
        foreach (var part in _parts)
            part.Stop();
        RecordingSegment.Active = null;
        if (_folder != null && Directory.Exists(_folder))
        {
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info($"export: the parts in {_folder} could not be deleted: {e.Message}");
            }
        }
    }

    private static RecordingSegment ParseSegment(string text)
    {
        var fields = text.Split(':', 3);
        if (fields.Length == 3 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var first)
            && long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var end) && Path.IsPathRooted(fields[2]))
            return new RecordingSegment(first, end, fields[2]);
        throw new UsageException($"{SegmentVariable} is not FIRST:END:FOLDER: '{text}'");
    }

    private static double SongSeconds(string song)
    {
        if (FfmpegTools.Ffprobe is not { } ffprobe)
            return 0;
        var start = new ProcessStartInfo(ffprobe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", "file:" + Path.GetFullPath(song) })
            start.ArgumentList.Add(a);
        try
        {
            using var probe = Process.Start(start)!;
            var text = probe.StandardOutput.ReadToEnd();
            probe.WaitForExit(10_000);
            return double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ? seconds : 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            return 0;
        }
    }

    /// <summary>One other recorder process: this program again with the same arguments and its part.</summary>
    private sealed class Part
    {
        private readonly Process _process;
        private readonly StringBuilder _said = new();

        private Part(Process process, int number)
        {
            _process = process;
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not { } line)
                    return;
                if (Progress.Match(line) is { Success: true } m)
                    Percent = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                lock (_said)
                    if (_said.Length < 16_000)
                        _said.AppendLine(line);
            };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            Done = process.WaitForExitAsync().ContinueWith(_ =>
            {
                if (process.ExitCode != 0)
                    throw new RecordingException($"recorder process {number} failed (exit code {process.ExitCode}): {LastWords()}");
            }, TaskScheduler.Default);
        }

        public Task Done { get; }

        /// <summary>How far the process has come, from its progress lines.</summary>
        public int Percent { get; private set; }

        private static readonly System.Text.RegularExpressions.Regex Progress = new(@"\]\s+(\d+) %");

        public static Part Start(IReadOnlyList<string> arguments, long first, long end, string folder, int number, int processes)
        {
            var (program, lead) = ThisProgram();
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in lead.Concat(WithoutOwnFiles(arguments)))
                start.ArgumentList.Add(a);
            start.Environment[SegmentVariable] = string.Create(CultureInfo.InvariantCulture, $"{first}:{end}:{folder}");
            // Its own data folder: the part's recorder claims and writes nothing in the user's.
            start.Environment["XDG_DATA_HOME"] = Directory.CreateDirectory(Path.Combine(folder, $"process-{number}")).FullName;
            start.Environment["LP_NUM_THREADS"] = Math.Max(2, Environment.ProcessorCount / processes).ToString(CultureInfo.InvariantCulture);
            return new Part(Process.Start(start) ?? throw new RecordingException("a recorder process could not be started"), number);
        }

        public void Stop()
        {
            try
            {
                if (!_process.HasExited)
                    _process.Kill(entireProcessTree: true);
                _process.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
        }

        private string LastWords()
        {
            lock (_said)
            {
                var lines = _said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                return lines.LastOrDefault(l => l.StartsWith("versefold", StringComparison.Ordinal)) ?? lines.LastOrDefault() ?? "nothing said";
            }
        }

        /// <summary>The arguments less the log and call-log files, which belong to the first process.</summary>
        private static IEnumerable<string> WithoutOwnFiles(IReadOnlyList<string> arguments)
        {
            for (var i = 0; i < arguments.Count; i++)
            {
                if (arguments[i] is "--log" or "--calls")
                    i++;
                else if (!arguments[i].StartsWith("--log=", StringComparison.Ordinal) && !arguments[i].StartsWith("--calls=", StringComparison.Ordinal))
                    yield return arguments[i];
            }
        }

        /// <summary>The program and the arguments before the command: the app's own dll when run through dotnet.</summary>
        private static (string Program, string[] Lead) ThisProgram()
        {
            var process = Environment.ProcessPath ?? throw new RecordingException("this program's path is unknown");
            var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
            return Path.GetFileNameWithoutExtension(process) == "dotnet" && !string.IsNullOrEmpty(entry)
                ? (process, [entry])
                : (process, []);
        }
    }
}
