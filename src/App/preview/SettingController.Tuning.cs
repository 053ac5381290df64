using AudioSynchronizer;
using Versefold.Platform.UI;
using Versefold.Shell;
using Versefold.Templates;

namespace Versefold.Preview;

/// <summary>
/// The beats and smoothness sliders. Each value is kept in the session state (the export screen
/// applies it again) and copied unchanged onto the loaded template's effects: the beats threshold
/// onto the user-tuned effects only, the relaxation rate onto every effect in use.
/// </summary>
public sealed partial class SettingController
{
    /// <summary>The threshold the beats slider resets to: the effects' own default.</summary>
    public const float DefaultBeats = 10f;

    /// <summary>The relaxation rate the smoothness slider resets to: the effects' own default.</summary>
    public const float DefaultSmoothness = 7f;

    public Slider? _BeatSlider;
    public Slider? _SmoothnessSlider;
    public TemplateData? CurrentTemplateData;

    /// <summary>Gives every user-tuned effect of the current template the slider's threshold.</summary>
    /// <remarks>A missing list or an empty entry is skipped; the walk goes on.</remarks>
    public void ModiftBeats(Slider? slider)
    {
        if (slider == null)
            return;
        var value = slider.Value;
        if (ExportController.instance is { } state)
            state.Beats = value;
        var tuned = CurrentTemplate?.GetComponent<TemplateData>()?._SynchronizablePlugins;
        foreach (var list in tuned?.InWalkOrder() ?? [])
            foreach (var effect in list ?? [])
                if (effect != null)
                    effect.Beats = value;
    }

    /// <summary>Gives every effect in use in the current template the slider's relaxation rate.</summary>
    /// <remarks>An empty entry ends the walk of its list only; the next list is still walked.</remarks>
    public void ModifySmoothness(Slider? slider)
    {
        if (slider == null)
            return;
        var value = slider.Value;
        if (ExportController.instance is { } state)
            state.Smoothness = value;
        foreach (var list in CurrentTemplateData?.AllUsedSynchronizablePlugins?.InWalkOrder() ?? [])
            SetUntilEmptyEntry(list, value);
    }

    /// <summary>Bound to the beats slider: the value reaches the template's user-tuned effects, and is kept.</summary>
    public void OnBeatSliderChanged()
    {
        ModiftBeats(_BeatSlider);
        StoreTuning();
    }

    /// <summary>Bound to the smoothness slider: the value reaches every effect of the template, and is kept.</summary>
    public void OnSmoothnessSliderChanged()
    {
        ModifySmoothness(_SmoothnessSlider);
        StoreTuning();
    }

    public void ResetBeatSlider()
    {
        if (_BeatSlider != null)
            _BeatSlider.Value = DefaultBeats;
        ModiftBeats(_BeatSlider);
    }

    public void ResetSmoothnessSlider()
    {
        if (_SmoothnessSlider != null)
            _SmoothnessSlider.Value = DefaultSmoothness;
        ModifySmoothness(_SmoothnessSlider);
    }

    /// <summary>
    /// The sliders where the user left them, after an export (the screen is built anew) and on the
    /// next launch; the template that loads next takes their values.
    /// </summary>
    private void RestoreTuning()
    {
        if (DatabaseManagement.instance is not { } store || store.IsStoredTuning() != 1)
            return;
        _BeatSlider?.SetValueWithoutNotify(store.GetBeatSlider());
        _SmoothnessSlider?.SetValueWithoutNotify(store.GetSmoothnessSlider());
        if (ExportController.instance is { } state)
            (state.Beats, state.Smoothness) = (_BeatSlider?.Value ?? state.Beats, _SmoothnessSlider?.Value ?? state.Smoothness);
    }

    private void StoreTuning() =>
        DatabaseManagement.instance?.StoreTuning(_BeatSlider?.Value ?? DefaultBeats, _SmoothnessSlider?.Value ?? DefaultSmoothness);

    private static void SetUntilEmptyEntry(IReadOnlyList<SoundSyncer?>? list, float restSmoothTime)
    {
        foreach (var effect in list ?? [])
        {
            if (effect == null)
                return;
            effect.restSmoothTime = restSmoothTime;
        }
    }
}
