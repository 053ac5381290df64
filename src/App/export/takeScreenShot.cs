using System.Globalization;
using Versefold.Platform.Core;
using Versefold.Platform.Rendering;
using Versefold.Platform.Storage;

namespace Versefold.Export;

/// <summary>
/// A key (G) takes a numbered PNG of the screen at 640 × 1136, enlarged by a factor; the count
/// of shots is kept in the persistent store under "number". Relative names land in the working folder.
/// </summary>
public sealed class takeScreenShot : Component
{
    // The enumeration's name is the one its stored values and authoring data use.
#pragma warning disable CS8981
    public enum size
#pragma warning restore CS8981
    {
        asperResoultion = 1,
        doubleD = 2,
        tripleD = 3,
        Quad = 4,
    }

    public const string CounterKey = "number";

    public size currentSize = size.asperResoultion;
    public int key = 103;
    public int scale = 1;
    public string resolution = "";

    public override void Update()
    {
        if (Platform.Input.Input.KeyPressed(KeyName(key)))
            TakeShot();
    }

    public string TakeShot()
    {
        Screen.SetResolution(640, 1136, false);
        resolution = (Screen.Width * scale).ToString(CultureInfo.InvariantCulture) + "X" +
                     (Screen.Height * scale).ToString(CultureInfo.InvariantCulture);
        var store = KeyValueStore.Default;
        var number = store.GetInt(CounterKey);
        var name = "ScreenShot-" + resolution + "-" + number.ToString(CultureInfo.InvariantCulture) + "size_" +
                   ((int)currentSize).ToString(CultureInfo.InvariantCulture) + "_.png";
        ScreenCapture.CaptureScreenshot(name, (int)currentSize * scale);
        store.SetInt(CounterKey, number + 1);
        return name;
    }

    /// <summary>The window's name of a key code; letter keys have their lower-case ASCII codes (103 is G).</summary>
    private static string KeyName(int code) =>
        code is >= 'a' and <= 'z' ? ((char)(code - 32)).ToString() : code.ToString(CultureInfo.InvariantCulture);
}
