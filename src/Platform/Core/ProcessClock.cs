using System.Diagnostics;

namespace Versefold.Platform.Core;

/// <summary>Time since this process started (as the system counts it, runtime start-up included).</summary>
public static class ProcessClock
{
    private static readonly DateTime Started = ReadStart();

    public static TimeSpan SinceStart => DateTime.UtcNow - Started;

    private static DateTime ReadStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.UtcNow;
        }
    }
}
