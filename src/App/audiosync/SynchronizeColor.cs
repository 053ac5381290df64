using System.Collections;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;
using Versefold.Platform.UI;
using Color = Versefold.Platform.Core.Color;

namespace AudioSynchronizer;

/// <summary>
/// Colours targets with a random one of <see cref="beatColors"/> on each beat (white when there
/// are none) and relaxes them towards <see cref="restColor"/> between beats. Own mode drives the
/// first of UI image, UI text, particle material, light or 2D light found on this object at
/// start; list mode (<see cref="UseWithoutSelf"/>) drives the listed targets: images and texts
/// switch in the beat frame, the materials fade one after another, and the lights switch once
/// the last material has arrived.
/// </summary>
public class SynchronizeColor : SoundSyncer
{
    public bool UseWithoutSelf;
    public Color[]? beatColors;
    public Color restColor;

    public Image? m_img;
    public Text? m_txt;
    public Material? m_ParticleMaterial;
    public Light? m_Light;
    public Light2D? m_Light2D;

    public List<Material> _m_particleMaterial = new();
    public Image[]? _ImageList;
    public Text[]? _TextList;
    public ParticleSystem[]? _ParticleSystem;
    public Light[]? _Lights;

    /// <summary>Absent (null) on an effect made by an add-in.</summary>
    public Light2D[]? _light2D;

    public bool _IsAffectedToUserSetting;

    private Graphic? OwnGraphic => m_img != null ? m_img : m_txt;

    /// <summary>Takes the place of the base start step: <see cref="SoundSyncer.OnStart"/> is not reached.</summary>
    public override void Start()
    {
        FindOwnTarget();
        if (!UseWithoutSelf)
            return;
        foreach (var ps in _ParticleSystem ?? [])
            if (ps?.GetComponent<ParticleSystemRenderer>() is { } renderer)
                _m_particleMaterial.Add(renderer.Material);
    }

    public override void OnBeat()
    {
        base.OnBeat();
        var colour = beatColors is { Length: > 0 } ? beatColors[RandomSource.Range(0, beatColors.Length)] : Color.White;
        RestartRoutine(nameof(MoveToColor), MoveToColor(colour));
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_isBeat)
            return;
        var k = restSmoothTime * Time.DeltaTime;
        if (UseWithoutSelf)
            RelaxLists(k);
        else
            RelaxOwn(k);
    }

    /// <summary>The first kind found wins, in this order; only one reference is set.</summary>
    private void FindOwnTarget()
    {
        if ((m_img = GetComponent<Image>()) != null || (m_txt = GetComponent<Text>()) != null)
            return;
        if (GetComponent<ParticleSystem>() is { } ps)
            m_ParticleMaterial = ps.GetComponent<ParticleSystemRenderer>()?.Material;
        else if ((m_Light = GetComponent<Light>()) == null)
            m_Light2D = GetComponent<Light2D>();
    }

    private IEnumerator MoveToColor(Color target)
    {
        if (UseWithoutSelf)
        {
            SetGraphics(target);
            foreach (var material in _m_particleMaterial)
                yield return FadeTint(material, target);
            SetLights(target);
        }
        else if (OwnGraphic is { } graphic)
            yield return FadeGraphic(graphic, target);
        else if (m_ParticleMaterial != null)
            yield return FadeTint(m_ParticleMaterial, target);
        else if (m_Light != null)
            m_Light.Color = target;
        else if (m_Light2D != null)
            m_Light2D.Color = target;
        m_isBeat = false;
    }

    /// <summary>Run inline by <see cref="MoveToColor"/>: the next step after it comes in the frame it arrives.</summary>
    private IEnumerator FadeTint(Material material, Color target) =>
        BeatRoutine.Color(this, material, static m => m.TintColor, static (m, c) => m.TintColor = c, target, endsBeat: false);

    private IEnumerator FadeGraphic(Graphic graphic, Color target) =>
        BeatRoutine.Color(this, graphic, static g => g.Color, static (g, c) => g.Color = c, target, endsBeat: false);

    private void SetGraphics(Color target)
    {
        foreach (var image in _ImageList ?? [])
            if (image != null)
                image.Color = target;
        foreach (var text in _TextList ?? [])
            if (text != null)
                text.Color = target;
    }

    private void SetLights(Color target)
    {
        foreach (var light in _Lights ?? [])
            if (light != null)
                light.Color = target;
        foreach (var light in _light2D ?? [])
            if (light != null)
                light.Color = target;
    }

    private void RelaxOwn(float k)
    {
        if (OwnGraphic is { } graphic)
            graphic.Color = EffectMath.Lerp(graphic.Color, restColor, k);
        else if (m_ParticleMaterial != null)
            m_ParticleMaterial.TintColor = EffectMath.Lerp(m_ParticleMaterial.TintColor, restColor, k);
        else if (m_Light != null)
            m_Light.Color = EffectMath.Lerp(m_Light.Color, restColor, k);
        else if (m_Light2D != null)
            m_Light2D.Color = EffectMath.Lerp(m_Light2D.Color, restColor, k);
    }

    private void RelaxLists(float k)
    {
        foreach (var image in _ImageList ?? [])
            if (image != null)
                image.Color = EffectMath.Lerp(image.Color, restColor, k);
        foreach (var text in _TextList ?? [])
            if (text != null)
                text.Color = EffectMath.Lerp(text.Color, restColor, k);
        foreach (var material in _m_particleMaterial)
            material.TintColor = EffectMath.Lerp(material.TintColor, restColor, k);
        foreach (var light in _Lights ?? [])
            if (light != null)
                light.Color = EffectMath.Lerp(light.Color, restColor, k);
        foreach (var light in _light2D ?? [])
            if (light != null)
                light.Color = EffectMath.Lerp(light.Color, restColor, k);
    }
}
