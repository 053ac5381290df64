using System.Diagnostics;
using Versefold.Platform.Core;

namespace Versefold.Platform.Graphics.Fonts;

/// <summary>
/// The system's font configuration, asked through its command-line tools (fc-match, fc-list):
/// which installed faces serve a language or a family. Each answer is a list of faces, best first.
/// </summary>
internal static class FontConfig
{
    private const string Format = "%{file}\t%{index}\t%{family[0]}\t%{weight}\t%{slant}\t%{width}\n";
    private static bool _missingLogged;

    public readonly record struct Entry(string File, int Index, string Family, int Weight, int Slant, int Width);

    /// <summary>The faces fontconfig ranks best for a pattern (such as "sans-serif:lang=th"), best first.</summary>
    public static List<Entry> Sorted(string pattern, int max) => Run("fc-match", ["-s", "-f", Format, pattern]).Take(max).ToList();

    /// <summary>Every installed face of a family (empty when the family is not installed).</summary>
    public static List<Entry> Family(string family) => Run("fc-list", ["-f", Format, family]);

    private static List<Entry> Run(string tool, string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            if (process == null)
                return [];
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
                process.Kill();
            return Parse(output);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            if (!_missingLogged)
                Log.Info($"fontconfig's {tool} cannot run ({e.Message}): only the default font is used");
            _missingLogged = true;
            return [];
        }
    }

    private static List<Entry> Parse(string output)
    {
        var entries = new List<Entry>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split('\t');
            if (f.Length < 6 || !Path.IsPathRooted(f[0]))
                continue;
            int N(string s, int fallback) => int.TryParse(s, out var v) ? v : fallback;
            entries.Add(new Entry(f[0], N(f[1], 0), f[2], N(f[3], 80), N(f[4], 0), N(f[5], 100)));
        }
        return entries;
    }
}
