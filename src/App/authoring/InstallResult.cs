namespace Versefold.Authoring;

/// <summary>Where a template was installed and what it holds, or why it was refused.</summary>
public sealed record InstallResult(string? Path, IReadOnlyList<string> Blueprints, IReadOnlyList<string> Problems, bool Replaced, bool AlreadyThere)
{
    public bool Installed => Path != null;

    /// <summary>The blueprints of the archive it replaced, when they were not the same as its own (null otherwise).</summary>
    public IReadOnlyList<string>? ReplacedOthers { get; init; }

    public static InstallResult Refused(params string[] problems) => new(null, [], problems, false, false);
}
