/*
 * Keeps two peaks that a background thread raises while a benchmark works. The constructor starts
 * the thread, which repeats Record until Stop cancels and joins it and takes one last sample. The
 * peaks go through Interlocked, so another thread can read them meanwhile; the figures for
 * processes come from Linux's /proc.
 */
namespace Versefold.Bench.Photos;

/// <summary>
/// Samples, every few milliseconds, the managed heap of this process and the resident peak of its
/// children (an ffmpeg run); this process's own resident peak is the kernel's VmHWM.
/// </summary>
public sealed class MemorySampler : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;
    private long _peakManaged;
    private long _peakChildKb;

    public MemorySampler()
    {
        _thread = new Thread(Sample) { IsBackground = true };
        _thread.Start();
    }

    public long PeakManagedMb => Interlocked.Read(ref _peakManaged) >> 20;

    public long PeakChildMb => Interlocked.Read(ref _peakChildKb) / 1024;

    public static long SelfPeakMb => StatusKb("/proc/self/status", "VmHWM:") / 1024;

    public void Stop()
    {
        _stop.Cancel();
        // Joined before the last Record, so that two threads never update the peaks at once: Max
        // compares and then writes in two steps.
        _thread.Join();
        Record();
    }

    public void Dispose() => Stop();

    private void Sample()
    {
        while (!_stop.IsCancellationRequested)
        {
            Record();
            Thread.Sleep(2);
        }
    }

    private void Record()
    {
        // False forces no collection, so garbage not yet collected counts too.
        Max(ref _peakManaged, GC.GetTotalMemory(false));
        // Keeps the largest single child, not their sum.
        foreach (var pid in Children())
            Max(ref _peakChildKb, StatusKb($"/proc/{pid}/status", "VmHWM:"));
    }

    private static void Max(ref long peak, long value)
    {
        if (value > Interlocked.Read(ref peak))
            Interlocked.Exchange(ref peak, value);
    }

    private static string[] Children() =>
        Directory.GetDirectories("/proc/self/task").SelectMany(t =>
        {
            try { return File.ReadAllText(Path.Combine(t, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries); }
            catch (IOException) { return []; }
        }).ToArray();

    private static long StatusKb(string file, string key)
    {
        try
        {
            // "VmHWM:   2048 kB" gives 2048.
            var line = File.ReadLines(file).FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal));
            return line == null ? 0 : long.Parse(line[key.Length..].Trim().Split(' ')[0]);
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
