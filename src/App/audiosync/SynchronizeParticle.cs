/*
 * Pushes a particle system's simulation speed to a beat value through a named routine, then eases
 * it towards rest once m_isBeat is cleared.
 */
using System.Collections;
using Versefold.Platform.Core;
using Versefold.Platform.Renderers;

namespace AudioSynchronizer;

/// <summary>Drives the simulation speed of the particle system on its object.</summary>
public class SynchronizeParticle : SoundSyncer
{
    public float beatSimulation;
    public float restSimulation;
    public bool _IsAffectedToUserSetting;

    public override void OnBeat()
    {
        base.OnBeat();
        // The shared name makes a new beat replace a run still in progress, so two runs never
        // compete for the speed.
        RestartRoutine(nameof(ParticleSimmulation), ParticleSimmulation(beatSimulation));
    }

    public override void OnUpdate()
    {
        // Runs the beat test first, so a beat still under way after it already holds off
        // relaxation this frame.
        base.OnUpdate();
        if (!m_isBeat && GetComponent<ParticleSystem>() is { } ps)
            ps.Main.SimulationSpeed = EffectMath.Lerp(ps.Main.SimulationSpeed, restSimulation, restSmoothTime * Time.DeltaTime);
    }

    private IEnumerator ParticleSimmulation(float target) =>
        BeatRoutine.Float(this, GetComponent<ParticleSystem>()?.Main, static m => m.SimulationSpeed, static (m, v) => m.SimulationSpeed = v, target);
}
