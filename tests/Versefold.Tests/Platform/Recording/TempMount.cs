using System.Diagnostics;

namespace Versefold.Tests.Platform.Recording;

/// <summary>A small tmpfs mounted on a folder (needs root): a real full or read-only disk.</summary>
public sealed class TempMount : IDisposable
{
    private TempMount(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Null when this machine does not let the tests mount (not root).</summary>
    public static TempMount? TryCreate(string folder, string options)
    {
        Directory.CreateDirectory(folder);
        return Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder) ? new TempMount(folder) : null;
    }

    public void Dispose() => Run("umount", Folder);

    private static bool Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
