using System.Text;
using System.Text.Json;
using Versefold.Platform.Animation;
using Versefold.Platform.Archives;
using Versefold.Platform.Graphics;
using Versefold.Platform.Graphics.Fonts;
using Versefold.Platform.Scenes;

namespace Versefold.Authoring;

/// <summary>
/// Checks an {"asset": PATH} of a template: the path stays inside the template, names a file
/// that is (or will be) packed, and that file reads as the field's type. Pictures are checked by their
/// header (no decoding, no GPU); fonts, animators and JSON are parsed.
/// </summary>
public sealed class AssetChecker
{
    private readonly ITemplateSource _source;
    private readonly ArchiveLimits _limits = ArchiveLimits.Default;

    public AssetChecker(ITemplateSource source)
    {
        StandardAssetDecoders.Register();
        _source = source;
    }

    /// <summary>What is wrong with the asset, or null when it will load.</summary>
    public string? Problem(string path, Type type)
    {
        if (EntryNames.Problem(path, _limits.MaxEntryNameLength) is { } badName)
            return $"the asset path '{path}' cannot be used: {badName}; expected a path relative to the template folder, like \"textures/glow.png\"";
        if (path.Split('/').Any(s => s.StartsWith('.')))
            return $"the asset '{path}' is a hidden file, which is not packed";
        if (!_source.Contains(path))
            return $"no file '{path}' in the template";
        if (!ArchiveAssetDecoders.CanDecode(type))
            return $"a {type.Name} cannot come from a file; expected a field that takes an asset";
        try
        {
            Read(path, _source.Read(path), type);
            return null;
        }
        catch (Exception e) when (e is ArchiveException or BlueprintException or JsonException or FormatException or InvalidDataException or ArgumentException or DecoderFallbackException or IOException)
        {
            return $"the asset '{path}' cannot be read as a {type.Name}: {e.Message}";
        }
    }

    private void Read(string path, byte[] bytes, Type type)
    {
        if (type == typeof(Texture2D) || type == typeof(Sprite) || type == typeof(Texture))
            ImageHeader.Check(bytes, path, _limits.MaxImageSide);
        else if (type == typeof(Font))
            _ = Font.FromBytes(path, bytes);
        else if (type == typeof(AnimatorController))
            AnimatorController.FromJson(new UTF8Encoding(false, true).GetString(bytes), path);
        else if (type == typeof(JsonElement))
            JsonDocument.Parse(bytes).Dispose();
        else if (type == typeof(string))
            _ = new UTF8Encoding(false, true).GetString(bytes);
    }
}
