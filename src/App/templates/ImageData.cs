using Versefold.Platform.UI;

namespace Versefold.Templates;

/// <summary>One photo slot of a several-photo transition: every element shows the same photo.</summary>
public class ImageData
{
    public List<Image> _Image = new();
}
