/*
 * Takes the package through its whole life on the real machine: build, inspect with dpkg-deb,
 * install, use, purge. Run starts each command and returns its exit code, its stdout and a text
 * for failure messages, while UserFolders points the app's user folders into the temporary _dir.
 * The order carries meaning. The listing of the install folder is taken before the app first runs
 * and compared after the last run, and the purge sits in a finally block so that a failed check
 * still removes the package.
 */
using System.Diagnostics;
using System.Reflection;
using Versefold.Authoring;
using Versefold.Platform.Core;
using Versefold.Tests.App.Authoring;
using Versefold.Tests.Platform.Recording;

namespace Versefold.Tests.Packaging;

/// <summary>
/// The release as a user gets it: the .deb built by scripts/package-deb, installed with apt on
/// this machine (CI runs as root on a fresh Debian), its `versefold` command run from PATH with
/// no SDK involved, then purged. One test, since building and installing is the slow part.
/// </summary>
public sealed class DebianPackageTests : IDisposable
{
    private const string Lib = "/usr/lib/versefold";
    /// <summary>
    /// Holds the built package, the test template, the clip, the export and the user folders, so
    /// one recursive delete clears them all.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vf-deb-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// HOME is redirected along with the XDG folders, so that a path derived from the home folder
    /// also lands in _dir. Later checks rely on these values: the template must appear under data
    /// and the video under videos.
    /// </summary>
    private Dictionary<string, string> UserFolders() => new()
    {
        ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
        ["XDG_DATA_HOME"] = Path.Combine(_dir, "data"),
        ["XDG_CACHE_HOME"] = Path.Combine(_dir, "cache"),
        ["XDG_VIDEOS_DIR"] = Path.Combine(_dir, "videos"),
        ["HOME"] = _dir,
    };

    [Fact]
    public void The_package_installs_runs_from_PATH_and_is_removed_without_a_trace()
    {
        // Checked before the lock and the build, so a run without root fails at once instead of
        // after minutes of work.
        Assert.True(Environment.UserName == "root", "installing the package needs root (CI runs as root)");
        // Another checkout's run of this test would install and purge the same package meanwhile.
        using var machineWide = MachineLock.Take("/tmp/versefold-package-test.lock", TimeSpan.FromMinutes(10));

        var build = Run(Path.Combine(ContentPaths.Root, "scripts", "package-deb"), ["--out", _dir], timeoutSeconds: 420);
        Assert.True(build.Code == 0, build.Output);
        // The script's whole stdout is used as the package path, so any other line printed there
        // would break the calls below.
        var deb = build.Stdout.Trim();
        var contents = Run("dpkg-deb", ["--contents", deb]).Stdout;
        // A listed line ends with its path, so the leading space and the closing newline demand
        // the exact path and not just a prefix of a longer one. A symbolic link is listed as "path
        // -> target"; turning the arrow into a newline makes its path end a line too.
        foreach (var path in new[]
                 {
                     "./usr/bin/versefold", "./usr/lib/versefold/Versefold", "./usr/lib/versefold/build/templates/SunsetGlow.vfpack",
                     "./usr/lib/versefold/build/sample/song.mp3", "./usr/share/applications/versefold.desktop",
                     "./usr/share/applications/versefold-install.desktop", "./usr/share/mime/packages/versefold.xml",
                     "./usr/share/icons/hicolor/48x48/apps/versefold.png", "./usr/share/icons/hicolor/256x256/apps/versefold.png",
                     "./usr/share/icons/hicolor/scalable/apps/versefold.svg", "./usr/share/man/man1/versefold.1.gz",
                 })
            Assert.Contains(" " + path + "\n", contents.Replace(" -> ", "\n"));
        var depends = Run("dpkg-deb", ["--field", deb, "Depends"]).Stdout;
        // Whole entries are compared, so a dependency written with a version, such as "ffmpeg (>=
        // 5)", would not match the bare name.
        foreach (var package in new[] { "ffmpeg", "libgl1", "libgl1-mesa-dri", "libegl1", "fonts-dejavu-core", "fonts-noto-cjk" })
            Assert.Contains(package, depends.Split(", ").Select(d => d.Trim()));

        var version = typeof(TemplateChecker).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        try
        {
            // Leaving out recommended packages shows that the Depends field alone is enough to run
            // the app. The lock option makes apt wait up to 300 s for another package manager,
            // which still fits in the 420 s given to the command.
            var install = Run("apt-get", ["install", "-y", "-qq", "--no-install-recommends", "-o", "DPkg::Lock::Timeout=300", deb], timeoutSeconds: 420);
            Assert.True(install.Code == 0, install.Output);
            // The baseline for the last check in this block, so it must be read before the first
            // versefold command.
            var shipped = Files(Lib);
            if (File.Exists("/usr/bin/update-mime-database")) // the file type, where the desktop's MIME database is installed
                Assert.Contains("application/x-versefold-template:*.vfpack", File.ReadAllText("/usr/share/mime/globs2"));

            Assert.Equal(version, Run("versefold", ["--version"]).Stdout.Trim());
            var templates = Run("versefold", ["templates"], UserFolders());
            Assert.True(templates.Code == 0, templates.Output);
            Assert.Contains($"{Lib}/build/templates/SunsetGlow.vfpack\tSunset Glow", templates.Stdout);
            var man = Run("zcat", ["/usr/share/man/man1/versefold.1.gz"]).Stdout;
            Assert.Contains("versefold \\- make lyric videos", man);
            Assert.Contains("versefold pack", man); // the subcommands' own help is in it too

            var pack = Path.Combine(_dir, "Tiny.vfpack");
            Assert.Equal(0, Run("versefold", ["pack", TinyTemplate.WriteTo(Path.Combine(_dir, "Tiny")), "--out", pack]).Code);
            var installed = Run("versefold", ["install", pack], UserFolders());
            Assert.True(installed.Code == 0, installed.Output);
            Assert.True(File.Exists(Path.Combine(_dir, "data", "versefold", "templates", "Tiny.vfpack")), installed.Output);

            var song = Path.Combine(_dir, "song.mp3");
            // Two seconds of the sample song keep the export short. The file: prefix makes ffmpeg
            // read the rest as a plain path.
            Assert.Equal(0, Run("ffmpeg", ["-hide_banner", "-loglevel", "error", "-i", $"file:{Lib}/build/sample/song.mp3", "-t", "2", "file:" + song]).Code);
            var export = Run("versefold", ["export", "--hidden", "--width", "360", "--template", $"{Lib}/build/templates/Calibration.vfpack",
                "--song", song, "--lyrics", $"{Lib}/build/sample/lyrics.json", "--photo", $"{Lib}/build/sample/photo.jpg"], UserFolders(), timeoutSeconds: 180);
            Assert.True(export.Code == 0, export.Output);
            var video = export.Stdout.Trim();
            Assert.StartsWith(Path.Combine(_dir, "videos", "Versefold"), video);
            // Only the width was given, so the height of 640 comes from the template's shape.
            // Single also fails if there is no video stream or more than one.
            Assert.Equal((360, 640), MediaProbe.Streams(video).Where(s => s.Type == "video").Select(s => (s.Width, s.Height)).Single());

            Assert.Equal(shipped, Files(Lib)); // the installed app wrote nothing beside itself
        }
        finally
        {
            // Purge removes configuration files as well, which a plain remove would leave behind.
            var purge = Run("apt-get", ["purge", "-y", "-qq", "-o", "DPkg::Lock::Timeout=300", "versefold"], timeoutSeconds: 300);
            Assert.True(purge.Code == 0, purge.Output);
        }
        Assert.False(Directory.Exists(Lib));
        Assert.False(File.Exists("/usr/bin/versefold"));
        Assert.False(File.Exists("/usr/share/applications/versefold.desktop"));
        // dpkg-query may fail for a package it no longer knows, so the status text is checked and
        // not the exit code.
        Assert.DoesNotContain("install ok installed", Run("dpkg-query", ["-W", "-f=${Status}", "versefold"]).Stdout);
    }

    /// <summary>
    /// Enumeration order is not guaranteed; the ordinal sort lets two listings be compared item by
    /// item. Only paths are compared, not contents.
    /// </summary>
    private static List<string> Files(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];

    private static (int Code, string Stdout, string Output) Run(string exe, IReadOnlyList<string> args,
        IReadOnlyDictionary<string, string>? environment = null, int timeoutSeconds = 60)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        // Keeps package configuration from stopping to ask questions. The caller's variables are
        // set afterwards and so win over this one.
        psi.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
            psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; a child that filled an unread pipe would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The scripts start further processes, so the whole tree is ended and not just the
            // first one.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{exe} {string.Join(' ', args)} did not finish within {timeoutSeconds} s");
        }
        return (p.ExitCode, stdout.Result, $"{exe} {string.Join(' ', args)} exited {p.ExitCode}\n{stdout.Result}{stderr.Result}");
    }
}
