using Versefold.Platform.Core;
using Versefold.Platform.Scenes;
using Versefold.Preview;
using Versefold.Shell;

namespace Versefold.Media;

/// <summary>
/// What the theme list and the transition list share: their buttons, made once in list order with
/// a live thumbnail each, the last shown (else the first) entry applied when nothing is current, and the switch that puts
/// an entry's blueprint over the template in place of the one shown.
/// </summary>
public sealed class PickerButtons
{
    private readonly string _kind;
    private bool _made;

    /// <param name="kind">"theme" or "transition", for the log.</param>
    public PickerButtons(string kind) => _kind = kind;

    /// <summary>
    /// Once: a message delivered before the first frame may already need the buttons. A button
    /// that cannot be made is logged and left out; the rest are still made.
    /// </summary>
    public void MakeOnce<TEntry>(IEnumerable<TEntry> entries, Func<TEntry, string> name, Action<TEntry> add)
    {
        if (_made)
            return;
        _made = true;
        foreach (var entry in entries)
        {
            try
            {
                add(entry);
            }
            catch (Exception e)
            {
                Log.Info($"{Capitalised} button '{name(entry)}' not made: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Presses the entry the session showed last (by its blueprint's name: the preview screen is
    /// built anew after an export), else the first; false (logged) when there is none.
    /// </summary>
    public bool ApplyLastShownOrFirst(IReadOnlyList<Blueprint?> entries, IReadOnlyList<SceneObject> buttons, Action<SceneObject, int> press)
    {
        var last = ExportController.instance?._CurrentSingleMultipleTransaction?.Name;
        var at = last == null ? -1 : entries.Select(e => e?.Name).ToList().IndexOf(last);
        if (entries.Count == 0 || buttons.Count == 0)
        {
            Log.Info($"No {_kind} to apply");
            return false;
        }
        at = at >= 0 && at < buttons.Count ? at : 0;
        press(buttons[at], at);
        return true;
    }

    /// <summary>
    /// <paramref name="blueprint"/> shown under <paramref name="parent"/> over the whole template,
    /// in place of the theme or transition shown so far, with <paramref name="button"/> marked current.
    /// </summary>
    public static SceneObject ShowOverTemplate(SettingController controller, Blueprint blueprint, SceneObject? parent,
        SceneObject? button)
    {
        SceneObject.DestroyImmediate(controller.CurrentEffectAndMultiImageTransition);
        controller.CurrentEffectAndMultiImageTransition = null;
        var shown = blueprint.Instantiate(parent);
        PickerPlacement.PlaceStretched(shown, parent);
        controller.CurrentEffectAndMultiImageTransition = shown;
        PickerBorders.Select(controller, button);
        ExportController.instance!._CurrentSingleMultipleTransaction = blueprint;
        return shown;
    }

    private string Capitalised => char.ToUpperInvariant(_kind[0]) + _kind[1..];
}
