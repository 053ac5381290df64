namespace Versefold.Media;

/// <summary>The slideshow clock of one transition: how many photos, how long each stays, and where it is.</summary>
public class MultipleImagesManager
{
    public int _TotalImages;
    public float clipLength;
    public float calculateDistance;
    public float distance;
    public float CurrentImage;
    public float Counter;

    public void ResetValue()
    {
        _TotalImages = 0;
        clipLength = 0f;
        calculateDistance = 0f;
        distance = 0f;
        CurrentImage = 0f;
        Counter = 0f;
    }
}
