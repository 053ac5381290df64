namespace Versefold.Authoring;

/// <summary>Where a template was installed and what it holds, or why it was refused.</summary>
public sealed record InstallResult(string? Path, IReadOnlyList<string> Blueprints, IReadOnlyList<string> Problems, bool Replaced, bool AlreadyThere)
{
    public bool Installed => Path != null;

    public static InstallResult Refused(params string[] problems) => new(null, [], problems, false, false);
}
