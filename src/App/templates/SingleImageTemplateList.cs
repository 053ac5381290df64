using Versefold.Platform.Scenes;

namespace Versefold.Templates;

/// <summary>One entry of the theme picker: its label and the theme blueprint.</summary>
public class SingleImageTemplateList
{
    public string TemplateName = "";
    public Blueprint? Template;
}
