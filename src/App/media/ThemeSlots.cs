using Versefold.Platform.Graphics;
using Versefold.Templates;

namespace Versefold.Media;

/// <summary>Puts photos into the image slots of themes and transitions.</summary>
public static class ThemeSlots
{
    /// <summary>Every element of every image list of the theme shows the photo, in list order.</summary>
    public static void Fill(ThemeData theme, Sprite photo)
    {
        foreach (var list in theme._ImageLists)
            foreach (var image in list._Images)
                image.Sprite = photo;
    }

    /// <summary>
    /// Photo i into slot i, for as many slots as there are photos: placement stops at the first
    /// slot without a photo, and the slots before it keep theirs.
    /// </summary>
    public static void Fill(MultipleImageManager transition, IReadOnlyList<Sprite> photos, Action<string>? log = null)
    {
        for (var i = 0; i < transition._ImageData.Count; i++)
        {
            if (i >= photos.Count)
                return;
            foreach (var image in transition._ImageData[i]._Image)
            {
                log?.Invoke($"Photo {i} into {image.SceneObject.Name}");
                image.Sprite = photos[i];
            }
        }
    }
}
