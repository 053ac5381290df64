namespace Versefold.Platform.Archives;

/// <summary>A blueprint an archive holds: the name it is loaded by and the entry that stores it.</summary>
public sealed record ManifestBlueprint(string Name, string Entry);
