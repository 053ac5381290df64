using Versefold.Platform.Core;
using Versefold.Platform.UI;

namespace AudioSynchronizer;

/// <summary>
/// A segmented level meter: segment i of <see cref="_Object"/> (lowest first) is shown while the
/// fill amount of the UI image on this object is above (i + 1) / N. The last threshold is 1, which
/// a fill never exceeds, so the top segment never shows.
/// </summary>
public class ImageFill : Component
{
    public SceneObject?[]? _Object;
    public float[]? _value;

    public override void Start()
    {
        var n = _Object?.Length ?? 0;
        _value = new float[n];
        // The reciprocal first, in single precision: for every N up to 40 the last product is exactly 1.
        var share = 1f / n;
        for (var i = 0; i < n; i++)
            _value[i] = share * (i + 1);
    }

    public override void Update()
    {
        if (_Object == null || _value == null || GetComponent<Image>() is not { } image)
            return;
        var fill = image.FillAmount;
        for (var i = 0; i < _Object.Length && i < _value.Length; i++)
            _Object[i]?.SetActive(_value[i] < fill);
    }
}
