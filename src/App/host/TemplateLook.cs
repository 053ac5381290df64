using System.Text.Json;
using Versefold.Platform.Archives;
using Versefold.Platform.Scenes;

namespace Versefold.Host;

/// <summary>
/// What a template's blueprint says about how it looks, read without building it: whether it
/// draws on black, so that the user's photo or video does not show in it.
/// </summary>
public static class TemplateLook
{
    /// <summary>The blueprint's TemplateData sets IsBlackBackgroundTheme.</summary>
    public static bool DrawsOnBlack(Blueprint blueprint) => blueprint.Roots.Any(DrawsOnBlack);

    /// <summary>Opens the archive and reads the blueprint; false when either cannot be read (the load will say why).</summary>
    public static bool DrawsOnBlack(string archivePath, string blueprint)
    {
        try
        {
            using var archive = AssetArchive.Open(archivePath);
            return DrawsOnBlack(archive.LoadBlueprint(blueprint, SystemKinds.Create()));
        }
        catch (Exception e) when (e is ArchiveException or BlueprintException or IOException)
        {
            return false;
        }
    }

    /// <summary>The words the user is told when such a template is chosen or exported.</summary>
    public static string Notice(string name) => $"{name} draws on black: your photo or video does not show in it";

    private static bool DrawsOnBlack(BlueprintNode node) =>
        node.Components.Any(c => c.Kind == "TemplateData" && c.Fields.TryGetValue("IsBlackBackgroundTheme", out var black)
                                 && black.ValueKind == JsonValueKind.True)
        || node.Children.Any(DrawsOnBlack);
}
