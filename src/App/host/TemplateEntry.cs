namespace Versefold.Host;

/// <summary>One blueprint of a template archive, as the gallery lists it.</summary>
public sealed record TemplateEntry(string Archive, string Blueprint)
{
    public string Name => Path.GetFileNameWithoutExtension(Archive);

    /// <summary>The text of a template message: "archive?blueprint".</summary>
    public string Message => Archive + "?" + Blueprint;
}
