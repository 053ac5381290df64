using Versefold.Platform.Core;
using Versefold.Platform.UI;

namespace Versefold.Templates;

/// <summary>On the root of every single-photo theme: the image elements that all show the user's photo.</summary>
public sealed class ThemeData : Component
{
    public UserImageList[] _ImageLists = [];

    /// <summary>A group of image elements of the theme that show the user's photo.</summary>
    public class UserImageList
    {
        public Image[] _Images = [];
    }
}
