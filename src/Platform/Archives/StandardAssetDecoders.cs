/*
 * Registers with ArchiveAssetDecoders the functions that turn an entry's bytes into a texture,
 * sprite, font or animator controller.
 */
using System.Text;
using Versefold.Platform.Animation;
using Versefold.Platform.Graphics;
using Versefold.Platform.Graphics.Fonts;

namespace Versefold.Platform.Archives;

/// <summary>The platform's asset kinds an archive can hand to a blueprint: pictures, fonts, animators.</summary>
public static class StandardAssetDecoders
{
    private static bool _registered;

    public static void Register()
    {
        if (_registered)
            return;
        _registered = true;
        ArchiveAssetDecoders.Register((bytes, _) => Texture2D.Decode(bytes.ToArray()));
        // Decodes the bytes itself instead of reusing the texture result, in line with
        // AssetArchive caching decoded assets per entry and type.
        ArchiveAssetDecoders.Register((bytes, _) => Sprite.Whole(Texture2D.Decode(bytes.ToArray())));
        ArchiveAssetDecoders.Register((bytes, name) => Font.FromBytes(name, bytes.ToArray()));
        ArchiveAssetDecoders.Register((bytes, name) => AnimatorController.FromJson(Encoding.UTF8.GetString(bytes.Span), name));
    }
}
