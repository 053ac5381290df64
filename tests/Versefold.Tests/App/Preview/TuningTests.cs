/*
 * Checks how the two sliders of SettingController reach the effects of a loaded template: beats go
 * to the effects marked as user-tuned, smoothness to the effects in use. The constructor builds a
 * session state, a controller and two sliders for each test, and Load turns JSON into the current
 * template. Tests then set a slider value, call the matching Modify or Reset method, and compare
 * one line of text per property. Effects named in the template's lists are reachable straight
 * after Load, while add-in effects become reachable only once a frame has run, so the place of the
 * Frames call decides what a test expects.
 */
using AudioSynchronizer;
using AudioSynchronizer.AddIns;
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;
using Versefold.Platform.UI;
using Versefold.Preview;
using Versefold.Shell;
using Versefold.Templates;
using Versefold.Tests.Platform;

namespace Versefold.Tests.App.Preview;

/// <summary>
/// The beats and smoothness walks over a template with authored list entries (a colour and a
/// tone effect user-tuned, a scale effect only in use) and add-ins (flare and vibration
/// user-tuned, rotation not).
/// </summary>
public sealed class TuningTests : IDisposable
{
    /// <summary>
    /// The refs in both lists point to the ids under "Authored". The scale effect stands only in
    /// the in-use list, so beats must leave its 9 alone while smoothness still changes it. The
    /// add-ins appear in neither list and point back to the root instead. The vibration entry sets
    /// "Beat", not "Beats", so its Beats reads 10 until a walk reaches it.
    /// </summary>
    private const string Template = """
        {"name": "Tuned", "root": {"name": "Tuned", "id": "root", "components": [
          {"kind": "TemplateData",
           "_SynchronizablePlugins": {"_SynchronizeColors": [{"ref": "colour"}], "_SynchronizeUiEffectToneMode": [{"ref": "tone"}]},
           "AllUsedSynchronizablePlugins": {"_SynchronizeColors": [{"ref": "colour"}], "_SynchronizeScale": [{"ref": "scale"}],
                                            "_SynchronizeUiEffectToneMode": [{"ref": "tone"}]}}],
         "children": [
          {"name": "Authored", "rect": {}, "components": [
            {"kind": "SynchronizeColor", "id": "colour", "Beats": 12},
            {"kind": "SynchronizeScale", "id": "scale", "Beats": 9},
            {"kind": "SynchronizeUiEffectToneMode", "id": "tone", "Beats": 11}]},
          {"name": "AddIns", "components": [
            {"kind": "AddInSynchronizeFlare", "Beats": 4, "_IsAffectedToUserSetting": true, "_TemplateData": {"ref": "root"}},
            {"kind": "AddInSynchronizeRotation", "Beats": 5, "_TemplateData": {"ref": "root"}},
            {"kind": "AddInSynchronizeVibration", "Beat": 3, "_IsAffectedToUserSetting": true, "_TemplateData": {"ref": "root"}}]}]}}
        """;

    /// <summary>
    /// A blueprint can be built only from registered kinds, so a new kind used in the JSON of these
    /// tests has to be covered by one of these registrations.
    /// </summary>
    private readonly EngineFixture _f = new(kinds =>
    {
        PlatformKinds.RegisterAll(kinds);
        Versefold.AudioSync.AudioSyncKinds.Register(kinds);
        AddInKinds.Register(kinds);
        TemplateKinds.Register(kinds);
        ShellKinds.Register(kinds);
        PreviewKinds.Register(kinds);
    });

    private readonly SettingController _settings;
    private readonly ExportController _state;
    private readonly Slider _beats;
    private readonly Slider _smoothness;

    /// <summary>
    /// xunit creates a new instance for each test, so neither slider values nor session state carry
    /// over from one test to the next.
    /// </summary>
    public TuningTests()
    {
        _state = new SceneObject("Session").AddComponent<ExportController>();
        var preview = new SceneObject("Preview", rect: true);
        _settings = preview.AddComponent<SettingController>();
        _beats = new SceneObject("Beats", rect: true, preview).AddComponent<Slider>();
        _smoothness = new SceneObject("Smoothness", rect: true, preview).AddComponent<Slider>();
        // Both sliders get the range 1 to 30, and the values the tests assign stay inside it.
        foreach (var s in new[] { _beats, _smoothness })
            (s.MinValue, s.MaxValue) = (1f, 30f);
        (_settings._BeatSlider, _settings._SmoothnessSlider) = (_beats, _smoothness);
        // The sliders are wired to the controller before this first frame runs.
        _f.Frames();
    }

    /// <summary>Instantiates the template and makes it current, as the loader does, in one step.</summary>
    private SceneObject Load(string json = Template)
    {
        // Runs no frame after instantiating. A test that needs the add-in effects to be reachable
        // must call Frames itself before it moves a slider.
        var root = BlueprintReader.Parse(json, _f.Kinds, "template", reachesScene: false).Instantiate();
        _settings.CurrentTemplate = root;
        _settings.CurrentTemplateData = root.GetComponent<TemplateData>();
        return root;
    }

    /// <summary>
    /// The expected texts depend on child and component order in the JSON, so reordering the
    /// template changes them. The names come from the runtime type, not from the kind:
    /// AddInSynchronizeFlare prints as Flare.
    /// </summary>
    private static string Thresholds(SceneObject root) => Effects(root, e => e.Beats);
    private static string Smoothness(SceneObject root) => Effects(root, e => e.restSmoothTime);

    /// <summary>"Kind=value" for each effect of the template, authored ones first.</summary>
    private static string Effects(SceneObject root, Func<SoundSyncer, float> value) =>
        string.Join(" ", root.Children.SelectMany(c => c.Components.OfType<SoundSyncer>())
            .Select(e => $"{e.GetType().Name.Replace("Synchronize", "")}={value(e)}"));

    [Fact]
    public void Beats_reach_the_user_tuned_lists_and_smoothness_every_effect_in_use()
    {
        var root = Load();
        // Lets the add-ins run once, without which the walks below would miss Flare, Rotation and
        // Vibration.
        _f.Frames();
        _beats.Value = 20f;
        _settings.ModiftBeats(_beats);
        _smoothness.Value = 2f;
        _settings.ModifySmoothness(_smoothness);
        Assert.Equal((20f, 2f), (_state.Beats, _state.Smoothness));
        // Scale keeps 9 because it is only in use, and Rotation keeps 5 because it lacks the
        // user-setting flag. Smoothness has no such filter, so the next line expects 2 six times.
        Assert.Equal("Color=20 Scale=9 UiEffectToneMode=20 Flare=20 Rotation=5 Vibration=20", Thresholds(root));
        Assert.Equal("Color=2 Scale=2 UiEffectToneMode=2 Flare=2 Rotation=2 Vibration=2", Smoothness(root));
    }

    [Fact]
    public void Loading_after_a_move_to_15_tunes_listed_effects_at_once_and_add_in_effects_at_the_next_change()
    {
        // The sliders move before a template exists, and both walks run before the first frame of
        // the loaded one. The three frames that follow let the add-ins run but do not apply the
        // slider values to them.
        _beats.Value = 15f;
        _smoothness.Value = 3f;
        var root = Load();
        _settings.ModifySmoothness(_smoothness);
        _settings.ModiftBeats(_beats);
        _f.Frames(3);
        // Only Color and UiEffectToneMode took the 15. Flare and Rotation still show their
        // authored 4 and 5, Vibration its 10, and the smoothness of the three add-ins stays at 7.
        Assert.Equal("Color=15 Scale=9 UiEffectToneMode=15 Flare=4 Rotation=5 Vibration=10", Thresholds(root));
        Assert.Equal("Color=3 Scale=3 UiEffectToneMode=3 Flare=7 Rotation=7 Vibration=7", Smoothness(root));

        // The same walk once the add-ins have run (the export screen's pass, or the next slider move) reaches them too.
        _settings.ModiftBeats(_beats);
        Assert.Equal("Color=15 Scale=9 UiEffectToneMode=15 Flare=15 Rotation=5 Vibration=15", Thresholds(root));
    }

    [Fact]
    public void A_reset_rewrites_the_effects_even_when_the_slider_already_stands_at_its_default()
    {
        var root = Load();
        _f.Frames();
        _beats.Value = 10f;
        _smoothness.Value = 7f;
        // Every effect is moved off the defaults while the sliders stay on them, so a reset that
        // relied on a change of slider value would leave 3 and 1 behind.
        foreach (var e in root.Children.SelectMany(c => c.Components.OfType<SoundSyncer>()))
            (e.Beats, e.restSmoothTime) = (3f, 1f);
        _settings.ResetBeatSlider();
        _settings.ResetSmoothnessSlider();
        Assert.Equal((10f, 7f), (_beats.Value, _smoothness.Value));
        // Scale and Rotation keep the 3 written above because a beats reset follows the same
        // user-tuned rule as a slider move. The smoothness reset restores 7 on all six.
        Assert.Equal("Color=10 Scale=3 UiEffectToneMode=10 Flare=10 Rotation=3 Vibration=10", Thresholds(root));
        Assert.Equal("Color=7 Scale=7 UiEffectToneMode=7 Flare=7 Rotation=7 Vibration=7", Smoothness(root));
    }

    [Fact]
    public void A_template_without_effects_changes_only_the_session_state()
    {
        Load("""{"name": "Plain", "root": {"name": "Plain", "components": [{"kind": "TemplateData"}]}}""");
        _beats.Value = 25f;
        _settings.ModiftBeats(_beats);
        _settings.ModifySmoothness(_smoothness);
        // The smoothness slider is not moved here; the expected 1 equals the minimum set in the
        // constructor.
        Assert.Equal((25f, 1f), (_state.Beats, _state.Smoothness));
    }

    [Fact]
    public void Beats_skip_empty_entries_and_missing_lists_while_smoothness_ends_that_list_only()
    {
        // Both plugin groups hold the same gaps: a null particle list, and a null between colours
        // "a" and "b". These effects are listed directly, so no frame is needed before the walks.
        var root = Load("""
            {"name": "Gaps", "root": {"name": "Gaps", "components": [
              {"kind": "TemplateData",
               "_SynchronizablePlugins": {"_SynchronizeParticle": null, "_SynchronizeColors": [{"ref": "a"}, null, {"ref": "b"}], "_SynchronizeFlare": [{"ref": "c"}]},
               "AllUsedSynchronizablePlugins": {"_SynchronizeParticle": null, "_SynchronizeColors": [{"ref": "a"}, null, {"ref": "b"}], "_SynchronizeFlare": [{"ref": "c"}]}}],
             "children": [{"name": "Effects", "components": [
               {"kind": "SynchronizeColor", "id": "a"}, {"kind": "SynchronizeColor", "id": "b"}, {"kind": "SynchronizeFlare", "id": "c"}]}]}}
            """);
        _beats.Value = 22f;
        _smoothness.Value = 4f;
        _settings.ModiftBeats(_beats);
        _settings.ModifySmoothness(_smoothness);
        Assert.Equal("Color=22 Color=22 Flare=22", Thresholds(root));
        // Smoothness stops at the null in the colour list, so "a" gets 4 and "b" keeps 7, yet the
        // walk goes on to the flare list. Beats pass over the same null and reach both colours.
        Assert.Equal("Color=4 Color=7 Flare=4", Smoothness(root));
    }

    public void Dispose() => _f.Dispose();
}
