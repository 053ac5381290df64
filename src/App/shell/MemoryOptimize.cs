using System.Runtime;
using Versefold.Platform.Core;

namespace Versefold.Shell;

/// <summary>Run at the start of heavy loads: collector in its normal mode, then a full collection.</summary>
public static class MemoryOptimize
{
    public static void CleanMomory()
    {
        try
        {
            GCSettings.LatencyMode = GCLatencyMode.Interactive;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
        }
        catch (Exception e)
        {
            Log.Info("Failed To Clean Memory === " + e.Message);
        }
    }
}
