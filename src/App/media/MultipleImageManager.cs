using System.Globalization;
using Versefold.Platform.Animation;
using Versefold.Platform.Core;
using Versefold.Templates;

namespace Versefold.Media;

/// <summary>
/// On the root of every transition: its photo slots, and the clock that spreads the photos evenly
/// over the song, raising the animator's "Image0" … "Image4" flags one after another.
/// </summary>
public sealed class MultipleImageManager : Component
{
    /// <summary>The state that shows the first photo; flag k moves from photo k to photo k + 1.</summary>
    public const string FirstState = "Image0";
    public const int Flags = 5;

    public List<ImageData> _ImageData = new();
    public MultipleImagesManager _imageManager = new();
    public bool stop;
    public bool DataReceived;
    public Animator? _Animator;

    public static string Flag(int k) => "Image" + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets the clock from a timing list: photos, song length, seconds per photo.</summary>
    public void setup(List<float> list)
    {
        Log.Info("Setup call...");
        _imageManager.ResetValue();
        stop = false;
        _imageManager._TotalImages = (int)list[0];
        _imageManager.clipLength = list[1];
        _imageManager.distance = list[2];
        _imageManager.calculateDistance = _imageManager.distance;
        DataReceived = true;
    }

    /// <summary>From the first photo again with this timing: the first state, the clock, every flag lowered.</summary>
    public void Restart(List<float> timing)
    {
        _Animator?.Play(FirstState);
        stop = false;
        setup(timing);
        for (var k = 0; k < Flags; k++)
            _Animator?.SetBool(Flag(k), false);
    }

    public override void Update()
    {
        if (!DataReceived || stop)
            return;
        var clock = _imageManager;
        var step = Time.DeltaTime;
        if (clock.calculateDistance > 0f)
        {
            // While the preview is paused the countdown is cut short: the flags then follow every second frame.
            if (SceneObject.Engine.TimeScale == 0f)
                clock.calculateDistance = 0f;
            clock.calculateDistance -= step;
        }
        else if (clock.CurrentImage >= clock._TotalImages - 1)
            stop = true;
        else
        {
            clock.calculateDistance = clock.distance;
            _Animator?.SetBool(Flag((int)clock.CurrentImage), true);
            clock.CurrentImage += 1f;
        }
        clock.Counter += step;
    }
}
