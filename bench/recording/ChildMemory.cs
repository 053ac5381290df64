/*
 * Tracks the highest resident peak that any one child process reaches, not their sum. The
 * constructor starts a pool task that reads the children's status under Linux's /proc about every
 * 50 ms, until Dispose cancels it and waits for it. PeakMb can be read while it runs; the static
 * properties read this process's own status on each call.
 */
namespace Versefold.Bench.Recording;

/// <summary>Samples the peak resident memory of this process's children (the ffmpeg runs) while it runs.</summary>
public sealed class ChildMemory : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _sampler;
    private long _peakKb;

    public ChildMemory() => _sampler = Task.Run(Sample);

    public long PeakMb => Interlocked.Read(ref _peakKb) / 1024;

    /// <summary>VmHWM of this process in MB (the peak since it started).</summary>
    public static long SelfPeakMb => StatusKb("/proc/self/status", "VmHWM:") / 1024;

    public static long SelfNowMb => StatusKb("/proc/self/status", "VmRSS:") / 1024;

    public void Dispose()
    {
        _stop.Cancel();
        _sampler.Wait();
    }

    private async Task Sample()
    {
        while (!_stop.IsCancellationRequested)
        {
            foreach (var pid in Children())
            {
                // The kernel keeps this peak itself, so a spike between two samples still shows in
                // the next one.
                var kb = StatusKb($"/proc/{pid}/status", "VmHWM:");
                if (kb > Interlocked.Read(ref _peakKb))
                    Interlocked.Exchange(ref _peakKb, kb);
            }
            // Swallows the cancellation so that the task ends normally and the Wait in Dispose
            // does not throw.
            try { await Task.Delay(50, _stop.Token); } catch (OperationCanceledException) { }
        }
    }

    private static IEnumerable<string> Children()
    {
        var tasks = Directory.GetDirectories("/proc/self/task");
        return tasks.SelectMany(t =>
        {
            try { return File.ReadAllText(Path.Combine(t, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries); }
            catch (IOException) { return []; }
        }).ToArray();
    }

    private static long StatusKb(string file, string key)
    {
        try
        {
            var line = File.ReadLines(file).FirstOrDefault(l => l.StartsWith(key));
            return line == null ? 0 : long.Parse(line[key.Length..].Trim().Split(' ')[0]);
        }
        catch (IOException)
        {
            // A process can exit between listing and reading; 0 leaves the peak as it was.
            return 0;
        }
    }
}
