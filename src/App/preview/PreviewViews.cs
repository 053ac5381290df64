using Versefold.Platform.Animation;

namespace Versefold.Preview;

/// <summary>
/// What the preview screen shows right now, read from where its panel animator has put the
/// views (not from the flags beside them, which some operations leave as they were): the controls
/// dock up or down, and which of its sheets is slid in. A view halfway counts from mid-way.
/// </summary>
public readonly record struct PreviewViews(bool Controls, bool Filter, bool Transition, bool VideoSetting)
{
    private const float DockShownY = -460, DockHiddenY = -900, SheetShownY = 0, SheetHiddenY = -470;

    public static PreviewViews Read(Animator? animator)
    {
        var root = animator?.SceneObject;
        if (root == null)
            return default;
        var controls = PastMidway(root.FindChild("Dock"), DockShownY, DockHiddenY);
        bool Sheet(string path) => controls && PastMidway(root.FindChild(path), SheetShownY, SheetHiddenY);
        return new PreviewViews(controls, Sheet("Dock/FilterPanel"), Sheet("Dock/TransitionPanel"), Sheet("Dock/_VideoSettingPanel/Sheet"));
    }

    /// <summary>The flags as the host call sends them: "1" shown, "0" not.</summary>
    public string[] ToArgs() => [Flag(Controls), Flag(Filter), Flag(Transition), Flag(VideoSetting)];

    private static string Flag(bool on) => on ? "1" : "0";

    private static bool PastMidway(Platform.Core.SceneObject? view, float shownY, float hiddenY) =>
        view is { ActiveInHierarchy: true } && view.Transform.LocalPosition.Y > (shownY + hiddenY) / 2;
}
