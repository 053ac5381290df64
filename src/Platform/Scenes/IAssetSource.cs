namespace Versefold.Platform.Scenes;

/// <summary>Resolves {"asset": "path"} values of a blueprint: an archive or a content folder.</summary>
public interface IAssetSource
{
    /// <summary>The asset at <paramref name="path"/> as <paramref name="type"/>; throws when missing.</summary>
    object Load(string path, Type type);
}
