using System.Text;
using System.Text.Json;
using Versefold.Platform.Animation;
using Versefold.Platform.Archives;
using Versefold.Platform.Graphics;
using Versefold.Platform.Scenes;

namespace Versefold.Authoring;

/// <summary>
/// Checks an {"asset": PATH} of a template folder: the path stays inside the folder, names a file
/// that will be packed, and that file reads as the field's type. Pictures are checked by their
/// header (no decoding, no GPU); animators and JSON are parsed.
/// </summary>
public sealed class AssetChecker
{
    private readonly string _folder;
    private readonly ArchiveLimits _limits;

    public AssetChecker(string folder, ArchiveLimits? limits = null)
    {
        StandardAssetDecoders.Register();
        _folder = Path.GetFullPath(folder);
        _limits = limits ?? ArchiveLimits.Default;
    }

    /// <summary>What is wrong with the asset, or null when it will load.</summary>
    public string? Problem(string path, Type type)
    {
        if (EntryNames.Problem(path, _limits.MaxEntryNameLength) is { } badName)
            return $"the asset path '{path}' cannot be used: {badName}; expected a path relative to the template folder, like \"textures/glow.png\"";
        if (path.Split('/').Any(s => s.StartsWith('.')))
            return $"the asset '{path}' is a hidden file, which is not packed";
        var file = Path.Combine(_folder, path);
        if (!File.Exists(file))
            return $"no file '{path}' in the template folder";
        if (!ArchiveAssetDecoders.CanDecode(type))
            return $"a {type.Name} cannot come from a file; expected a field that takes an asset";
        var info = new FileInfo(file);
        if (info.Length > _limits.MaxEntryBytes)
            return $"the asset '{path}' is larger than {_limits.MaxEntryBytes >> 20} MiB";
        try
        {
            Read(path, File.ReadAllBytes(file), type);
            return null;
        }
        catch (Exception e) when (e is ArchiveException or BlueprintException or JsonException or FormatException or InvalidDataException or ArgumentException or DecoderFallbackException)
        {
            return $"the asset '{path}' cannot be read as a {type.Name}: {e.Message}";
        }
    }

    private void Read(string path, byte[] bytes, Type type)
    {
        if (type == typeof(Texture2D) || type == typeof(Sprite) || type == typeof(Texture))
            ImageHeader.Check(bytes, path, _limits.MaxImageSide);
        else if (type == typeof(AnimatorController))
            AnimatorController.FromJson(new UTF8Encoding(false, true).GetString(bytes), path);
        else if (type == typeof(JsonElement))
            JsonDocument.Parse(bytes).Dispose();
        else if (type == typeof(string))
            _ = new UTF8Encoding(false, true).GetString(bytes);
    }
}
