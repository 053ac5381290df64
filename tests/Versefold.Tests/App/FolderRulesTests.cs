using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Versefold.Tests.App;

/// <summary>
/// The folders of the app use each other only as docs/ARCHITECTURE.md allows: the system never
/// reaches the desktop host or the command line, its leaves stay leaves, and the host touches the
/// system only where a phone app could (host-call names, the raw capture interface, the built-in
/// templates, the lyrics reader).
/// </summary>
public partial class FolderRulesTests
{
    private static readonly string[] System = ["shell", "templates", "audiosync", "lyrics", "media", "preview", "export"];

    /// <summary>
    /// What of the system the host may name: the forms of what crosses the bridge (host-call names,
    /// the notice texts it reads back from toasts, the raw capture interface), the built-in
    /// templates' folder and the lyrics reader for its checks. Everything else goes through host
    /// calls and messages.
    /// </summary>
    private static readonly HashSet<string> HostMayName =
        ["HostCalls", "LoadNotice", "Capture", "INativeMembers", "BuiltInTemplates", "LyricsDocument", "LyricsException"];

    public static TheoryData<string, string> Rules => new()
    {
        { "lyrics", "" },
        { "audiosync", "" },
        { "audiosync/addins", "templates" },
        { "shell", "templates audiosync lyrics media preview export" },
        { "templates", "shell audiosync lyrics media preview export" },
        { "media", "shell templates audiosync lyrics preview export" },
        { "preview", "shell templates audiosync lyrics media export" },
        { "export", "shell templates audiosync lyrics media preview" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_system_folder_uses_only_the_folders_it_may(string folder, string allowed)
    {
        var may = allowed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Append(Top(folder)).ToHashSet();
        var wrong = Files(folder, nested: folder != "audiosync")
            .SelectMany(f => UsedFolders(f).Where(u => !may.Contains(u)).Select(u => $"{Relative(f)} uses {u}"))
            .ToList();
        Assert.Empty(wrong);
    }

    [Fact]
    public void The_host_names_nothing_of_the_system_but_what_a_phone_app_has()
    {
        var systemTypes = System.SelectMany(f => Files(f, nested: true)).SelectMany(DeclaredTypes).ToHashSet();
        var wrong = Files("host", nested: true)
            .SelectMany(f => Names(Code(File.ReadAllText(f)))
                .Where(w => systemTypes.Contains(w) && !HostMayName.Contains(w))
                .Distinct()
                .Select(w => $"{Relative(f)} names {w}"))
            .ToList();
        Assert.Empty(wrong);
    }

    private static IEnumerable<string> UsedFolders(string file)
    {
        var code = Code(File.ReadAllText(file));
        foreach (Match m in NamespaceUse().Matches(code))
            if (FolderOf(m.Value) is { } folder)
                yield return folder;
    }

    private static string? FolderOf(string name) => name switch
    {
        _ when name.StartsWith("Versefold.Shell") => "shell",
        _ when name.StartsWith("Versefold.Templates") => "templates",
        _ when name.StartsWith("AudioSynchronizer.AddIns") => "audiosync",
        _ when name.StartsWith("AudioSynchronizer") || name.StartsWith("Versefold.AudioSync") => "audiosync",
        _ when name.StartsWith("Versefold.Lyrics") => "lyrics",
        _ when name.StartsWith("Versefold.Media") => "media",
        _ when name.StartsWith("Versefold.Preview") => "preview",
        _ when name.StartsWith("Versefold.Export") => "export",
        _ when name.StartsWith("Versefold.Host") => "host",
        _ when name.StartsWith("Versefold.Cli") => "cli",
        _ => null,
    };

    /// <summary>The add-ins are their own rule; the effects folder's rule leaves them out.</summary>
    private static IEnumerable<string> Files(string folder, bool nested) =>
        Directory.EnumerateFiles(Path.Combine(AppSource(), folder), "*.cs",
            nested ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly);

    private static string Top(string folder) => folder.Split('/')[0];

    /// <summary>The system's types by name; the few spelt in lower case (its protocol) are left out, as they read like words.</summary>
    private static IEnumerable<string> DeclaredTypes(string file) =>
        TypeDeclaration().Matches(Code(File.ReadAllText(file))).Select(m => m.Groups[1].Value).Where(n => char.IsUpper(n[0]));

    /// <summary>
    /// The type each dotted name starts with, past any namespace (Versefold.Export.ReplayCam and
    /// Export.ReplayCam both name ReplayCam); members such as NumberStyles.Float name NumberStyles.
    /// </summary>
    private static IEnumerable<string> Names(string code) =>
        Name().Matches(code).Select(m => m.Value.Split('.').SkipWhile(IsNamespacePart).FirstOrDefault() ?? "");

    private static bool IsNamespacePart(string segment) =>
        segment is "Versefold" or "Shell" or "Templates" or "AudioSync" or "AudioSynchronizer" or "AddIns" or "Lyrics"
            or "Media" or "Preview" or "Export" or "Host" or "Cli";

    /// <summary>The code without comments and string literals, where names in prose would mislead.</summary>
    private static string Code(string source) => StringLiteral().Replace(LineComment().Replace(source, ""), "\"\"");

    private static string Relative(string file) => Path.GetRelativePath(AppSource(), file);

    private static string AppSource([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "App"));

    [GeneratedRegex(@"\b(?:Versefold\.(?:Shell|Templates|AudioSync|Lyrics|Media|Preview|Export|Host|Cli)|AudioSynchronizer(?:\.AddIns)?)\b")]
    private static partial Regex NamespaceUse();

    [GeneratedRegex(@"\b(?:class|struct|enum|interface|record)\s+([A-Za-z_]\w*)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"(?<![\w.])[A-Za-z_]\w*(?:\.[A-Za-z_]\w*)*")]
    private static partial Regex Name();

    [GeneratedRegex(@"//[^\n]*")]
    private static partial Regex LineComment();

    [GeneratedRegex("\"(?:[^\"\\\\\\n]|\\\\.)*\"")]
    private static partial Regex StringLiteral();
}
