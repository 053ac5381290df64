using System.Collections;
using Versefold.Platform.Core;

namespace AudioSynchronizer;

/// <summary>
/// Base of every beat-driven effect: a beat fires when <see cref="Spectrolizer.spectrumValue"/>
/// crosses <see cref="Beats"/>, falling or rising, once more than <see cref="timeStep"/> seconds
/// of scaled time have passed since the last one. What a beat does is the subclass's.
/// </summary>
public class SoundSyncer : Component
{
    public float Beats = 10f;
    public float timeStep = 0.005f;
    public float timeToBeat = 0.025f;
    public float restSmoothTime = 7f;
    public float m_previousAudioValue;
    public float m_audioValue;
    public float m_timer;
    public bool m_isBeat;

    public override void Start() => OnStart();

    public override void Update() => OnUpdate();

    public virtual void OnBeat()
    {
        m_timer = 0f;
        m_isBeat = true;
    }

    /// <summary>The beat test. Both crossings exclude each other, so at most one beat a frame.</summary>
    public virtual void OnUpdate()
    {
        var prev = m_audioValue;
        m_previousAudioValue = prev;
        m_audioValue = Spectrolizer.spectrumValue;
        if (prev > Beats && m_audioValue <= Beats && m_timer > timeStep)
            OnBeat();
        if (m_previousAudioValue <= Beats && m_audioValue > Beats && m_timer > timeStep)
            OnBeat();
        m_timer += Time.DeltaTime;
    }

    public virtual void OnStart()
    {
    }

    /// <summary>Stops this effect's routine of that name, if one runs, and starts it anew (its first step runs now).</summary>
    protected void RestartRoutine(string name, IEnumerator routine)
    {
        StopRoutine(name);
        StartRoutine(name, routine);
    }
}
