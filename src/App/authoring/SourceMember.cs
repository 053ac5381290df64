namespace Versefold.Authoring;

/// <summary>One member of an object: its name, where the name starts, and its value.</summary>
public sealed record SourceMember(string Name, long Offset, SourceJson Value);
