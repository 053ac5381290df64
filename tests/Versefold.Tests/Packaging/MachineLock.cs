namespace Versefold.Tests.Packaging;

/// <summary>A lock every process on the machine sees (an exclusive open of one file), for tests that change the system.</summary>
public static class MachineLock
{
    public static IDisposable Take(string path, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                Thread.Sleep(500);
            }
        }
    }
}
