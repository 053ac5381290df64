using Versefold.Platform.Core;

namespace Versefold.Preview;

/// <summary>The preview controller; holder of the preview's shared scene objects and flags.</summary>
public sealed partial class SettingController : Component
{
    public static SettingController? instance;

    public SceneObject? LoadingPanel;
    public SceneObject? _ImageParent;
    public SceneObject? _VideoParent;
    public SceneObject? _blackOverlay;
    public SceneObject? _ThemeButton;
    public SceneObject? _transactionButton;
    public SceneObject? _VideoSettingPanel;
    public SceneObject? _LyricParent;
    public SceneObject? _SlideShowParent;
    public SceneObject? _SlideShowContaint;
    public SceneObject? ImageEffectParent;
    public SceneObject? BlackScreenTemplate;
    public List<SceneObject> _FitToScreenbtn = new();
    public List<SceneObject> _Fillbtn = new();
    public List<SceneObject> _Stretchbtn = new();

    public SceneObject? CurrentTemplate;
    public SceneObject? CurrentEffectAndMultiImageTransition;
    public SceneObject? CurrentEffectAndMultiImageTransitionButton;
    public bool IsFilterOpen;
    public bool IsTransitionOpen;
    public bool IsVideoSettingOpen;
    public bool _IsFilterOrTransitionPanelOpen;

    public override void Awake() => instance = this;
}
