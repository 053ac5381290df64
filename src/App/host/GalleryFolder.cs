using System.Diagnostics;
using System.Text;
using Versefold.Platform.Storage;

namespace Versefold.Host;

/// <summary>
/// Where finished videos are published: "Versefold" inside the user's videos folder. That folder
/// is $XDG_VIDEOS_DIR when set, else what `xdg-user-dir VIDEOS` says when the tool is installed,
/// else the XDG_VIDEOS_DIR line of user-dirs.dirs, else ~/Videos.
/// </summary>
public static class GalleryFolder
{
    public const string AppFolder = "Versefold";

    /// <summary>The gallery folder of this user (not created).</summary>
    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable, Home, AskTool);

    /// <param name="variable">Reads an environment variable.</param>
    /// <param name="askTool">Runs `xdg-user-dir VIDEOS`; null when the tool is missing or fails.</param>
    public static string Resolve(Func<string, string?> variable, string home, Func<string?> askTool)
    {
        return Path.Combine(VideosFolder(variable, home, askTool) ?? Path.Combine(home, "Videos"), AppFolder);
    }

    private static string? VideosFolder(Func<string, string?> variable, string home, Func<string?> askTool)
    {
        if (Usable(variable("XDG_VIDEOS_DIR"), home) is { } set)
            return set;
        if (askTool() is { } told)
            return Usable(told.Trim(), home);
        var config = variable("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        var file = Path.Combine(config, "user-dirs.dirs");
        return File.Exists(file) ? Usable(ReadUserDirs(File.ReadAllText(file), home), home) : null;
    }

    /// <summary>
    /// The videos folder in a user-dirs.dirs text, read as the format allows and no further: a
    /// line XDG_VIDEOS_DIR="$HOME/relative" or XDG_VIDEOS_DIR="/absolute", backslash escapes
    /// inside the quotes, the last such line winning. Anything else is ignored, never expanded.
    /// </summary>
    public static string? ReadUserDirs(string text, string home)
    {
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            const string key = "XDG_VIDEOS_DIR=";
            if (!line.StartsWith(key, StringComparison.Ordinal))
                continue;
            if (Unquote(line[key.Length..]) is not { } value)
                continue;
            if (value == "$HOME" || value.StartsWith("$HOME/", StringComparison.Ordinal))
                found = home + value["$HOME".Length..];
            else if (value.StartsWith('/'))
                found = value;
        }
        return found;
    }

    /// <summary>An absolute folder other than the home folder itself (which means "not set").</summary>
    private static string? Usable(string? folder, string home)
    {
        if (string.IsNullOrEmpty(folder) || !Path.IsPathRooted(folder))
            return null;
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return full == Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)) ? null : full;
    }

    private static string? Unquote(string quoted)
    {
        if (quoted.Length < 2 || quoted[0] != '"')
            return null;
        var value = new StringBuilder();
        for (var i = 1; i < quoted.Length; i++)
        {
            var c = quoted[i];
            if (c == '"')
                return quoted[(i + 1)..].Trim() is "" or ['#', ..] ? value.ToString() : null;
            if (c == '\\' && i + 1 < quoted.Length)
                c = quoted[++i];
            value.Append(c);
        }
        return null;
    }

    private static string Home => HomeFolder.Path;

    private static string? AskTool()
    {
        if (Executables.Find("xdg-user-dir") is not { } tool)
            return null;
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("VIDEOS");
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? stdout.Result.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
