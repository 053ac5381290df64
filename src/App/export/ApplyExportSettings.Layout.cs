using System.Numerics;
using Versefold.Media;
using Versefold.Platform.Core;
using Versefold.Templates;

namespace Versefold.Export;

/// <summary>The user's photo layout of the export: the theme with its photo, or the transition with its photos.</summary>
public sealed partial class ApplyExportSettings
{
    private void BuildImageLayout()
    {
        try
        {
            var layout = Session._CurrentSingleMultipleTransaction!.Instantiate();
            layout.SetParent(SingleOrMultiImageTransition);
            layout.Transform.LocalScale = Vector3.One;
            layout.Transform.LocalPosition = default;
            if (layout.RectTransform is { } rect)
            {
                rect.OffsetMax = default;
                rect.OffsetMin = default;
            }
            layout.SetActive(true);
            if (Session._IsMultiTransaction)
                ShowPhotos(layout);
            else
                ShowPhoto(layout);
        }
        catch (Exception e)
        {
            Log.Info("Exception In Generate Single Image Or Multiple Image Transition === " + e.Message);
        }
    }

    private void ShowPhotos(SceneObject transition)
    {
        var manager = transition.GetComponent<MultipleImageManager>()!;
        // As in the preview: a photo that could not be read is left out, and the slideshow cycles
        // the photos that loaded.
        var photos = Session._UserImages;
        ThemeSlots.Fill(manager, photos);
        manager.setup(ManageTransaction(photos.Count, _Audio!.clip!));
    }

    private static void ShowPhoto(SceneObject theme)
    {
        try
        {
            foreach (var list in theme.GetComponent<ThemeData>()!._ImageLists)
                foreach (var image in list._Images)
                    image.Sprite = Session._UserImage;
        }
        catch (Exception)
        {
            // A theme without its lists shows its own pictures; the export goes on.
        }
    }
}
