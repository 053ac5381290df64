using System.Collections.Concurrent;
using System.Diagnostics;
using Versefold.Platform.Core;
using Versefold.Platform.Storage;

namespace Versefold.Host;

/// <summary>
/// The desktop's own file dialog, when one is installed: zenity, else kdialog. The dialog runs
/// as its own process; the chosen paths are handed back on the frame thread by <see cref="TakeChosen"/>.
/// Photos may be chosen several at once.
/// </summary>
public sealed class FileChooser
{
    private readonly ConcurrentQueue<(FileKind Kind, string[] Paths)> _chosen = new();
    private readonly string? _zenity = Executables.Find("zenity");
    private readonly string? _kdialog = Executables.Find("kdialog");
    private int _open;

    public bool IsAvailable => _zenity != null || _kdialog != null;

    /// <summary>A dialog is showing; a second one is not opened meanwhile.</summary>
    public bool IsOpen => Volatile.Read(ref _open) != 0;

    /// <summary>Opens the dialog for one kind of file; false when there is none or one is already open.</summary>
    public bool Choose(FileKind kind)
    {
        if (!IsAvailable || Interlocked.CompareExchange(ref _open, 1, 0) != 0)
            return false;
        var start = Arguments(kind);
        Task.Run(() =>
        {
            try
            {
                if (Run(start) is { Length: > 0 } output)
                    _chosen.Enqueue((kind, kind == FileKind.Photo ? Lines(output) : [output]));
            }
            finally
            {
                Volatile.Write(ref _open, 0);
            }
        });
        return true;
    }

    /// <summary>The files chosen since the last call; the files of one dialog come together, in its order.</summary>
    public List<(FileKind Kind, string Path)> TakeChosen()
    {
        var taken = new List<(FileKind, string)>();
        while (_chosen.TryDequeue(out var c))
            taken.AddRange(c.Paths.Select(p => (c.Kind, p)));
        return taken;
    }

    private ProcessStartInfo Arguments(FileKind kind)
    {
        var (title, patterns) = MediaFiles.Filter(kind);
        var home = HomeFolder.Path + "/";
        var psi = new ProcessStartInfo(_zenity ?? _kdialog!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var several = kind == FileKind.Photo;
        string[] args = kind == FileKind.Folder
            ? _zenity != null
                ? ["--file-selection", "--directory", "--title", "Choose where videos go", "--filename", home]
                : ["--getexistingdirectory", home, "--title", "Choose where videos go"]
            : _zenity != null
            ? ["--file-selection", "--title", title, "--filename", home, "--file-filter", $"{title} | {patterns}", "--file-filter", "All files | *",
               .. several ? new[] { "--multiple", "--separator=\n" } : []]
            : ["--getopenfilename", home, $"{patterns}|{title}", "--title", title, .. several ? new[] { "--multiple", "--separate-output" } : []];
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>A dialog that allows several files prints one a line.</summary>
    private static string[] Lines(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToArray();

    private static string? Run(ProcessStartInfo psi)
    {
        try
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? output.TrimEnd('\r', '\n') : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info("host: the file dialog failed: " + e.Message);
            return null;
        }
    }
}
