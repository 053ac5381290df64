namespace Versefold.Platform.Core;

/// <summary>
/// Where the app's authored data lives: the scenes/ and content/ folders of the repository,
/// found from the executable's folder upwards (or VERSEFOLD_HOME).
/// </summary>
public static class ContentPaths
{
    private static string? _root;

    public static string Root
    {
        get => _root ??= FindRoot();
        set => _root = value;
    }

    public static string Scenes => Path.Combine(Root, "scenes");
    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("VERSEFOLD_HOME");
        if (!string.IsNullOrEmpty(env))
            return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "scenes")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
