using Versefold.Platform.Core;
using Versefold.Platform.UI;

namespace Versefold.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the object's descendants: one state
/// at a time, its tracks sampled every frame after the other components' steps, its events
/// called as their times pass, and its transitions (and those from any state) taken when their
/// bool conditions and exit times allow. Entering a state restarts it from its beginning.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _parameters = new(StringComparer.Ordinal);
    private readonly List<(AnimationTrack Track, PropertyBinding? Binding)> _bindings = new();
    private readonly Dictionary<AnimationTrack, float[]> _blendFrom = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _time;
    private float _blendTime;
    private float _blendDuration;

    /// <summary>Setting a controller on a live animator starts it again from its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            _bindings.Clear();
            if (Awoken && IsActiveAndEnabled)
                OnEnable();
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    public float Speed { get; set; } = 1f;

    public string CurrentState => _state?.Name ?? "";

    /// <summary>Seconds played in the current state.</summary>
    public float StateTime => _time;

    /// <summary>Fraction of the current state played (beyond 1 for a finished or looping state).</summary>
    public float NormalizedTime => _state is { } s && s.EffectiveLength > 0 ? _time / s.EffectiveLength : 0f;

    /// <summary>Raised with the state's name each time a state is entered.</summary>
    public event Action<string>? StateEntered;

    public override void OnEnable()
    {
        if (Controller == null)
            return;
        foreach (var name in Controller.Parameters)
            _parameters.TryAdd(name, false);
        if (_state == null)
        {
            var first = Controller.Find(Controller.DefaultState) ?? Controller.States.FirstOrDefault();
            if (first != null)
                Enter(first, 0f, 0f);
        }
    }

    public bool HasState(string name) => Controller?.Find(name) != null;

    /// <summary>Jumps to a state, at a fraction of its length (its start by default).</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (Lookup(state) is { } s)
            Enter(s, normalizedTime * s.EffectiveLength, 0f);
    }

    /// <summary>Moves to a state blending from the present pose over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration)
    {
        if (Lookup(state) is { } s)
            Enter(s, 0f, duration);
    }

    public void SetBool(string name, bool value) => _parameters[name] = value;
    public bool GetBool(string name) => _parameters.GetValueOrDefault(name);

    public override void LateUpdate()
    {
        if (_state == null)
            return;
        var dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed * _state.Speed;
        Advance(dt);
        if (NextTransition() is { } transition && Lookup(transition.To) is { } next)
            Enter(next, 0f, transition.Duration);
    }

    private void Advance(float dt)
    {
        var state = _state!;
        var length = state.EffectiveLength;
        var from = _time;
        _time += dt;
        if (state.Loop && length > 0 && _time > length)
        {
            FireEvents(state, from, length);
            _time %= length;
            from = -1f;
        }
        _blendTime += dt;
        Sample();
        FireEvents(state, from, _time);
    }

    private AnimatorTransition? NextTransition()
    {
        var state = _state!;
        foreach (var t in Controller!.AnyState)
            if (t.To != state.Name && Allows(t))
                return t;
        foreach (var t in state.Transitions)
            if (Allows(t))
                return t;
        return null;
    }

    private bool Allows(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (GetBool(c.Parameter) != c.Value)
                return false;
        var exit = t.ExitTime ?? (t.Conditions.Count == 0 ? 1f : (float?)null);
        return exit == null || NormalizedTime >= exit.Value;
    }

    private void Enter(AnimatorState state, float time, float blend)
    {
        _state = state;
        _time = time;
        _blendTime = 0f;
        _blendDuration = MathF.Max(0f, blend);
        Bind(state);
        Sample();
        StateEntered?.Invoke(state.Name);
        FireEvents(state, time - 1e-6f, time);
    }

    private void Bind(AnimatorState state)
    {
        _bindings.Clear();
        _blendFrom.Clear();
        Span<float> now = stackalloc float[4];
        foreach (var track in state.Tracks)
        {
            var binding = PropertyBinding.Bind(SceneObject, track);
            if (binding == null && _warned.Add(track.Path))
                Log.Info($"{this}: state '{state.Name}' animates '{track.Path}', which is not below '{Name}'");
            _bindings.Add((track, binding));
            if (binding != null && _blendDuration > 0 && track.Property != AnimatedProperty.Active)
            {
                var n = binding.Read(now);
                _blendFrom[track] = now[..n].ToArray();
            }
        }
    }

    private void Sample()
    {
        Span<float> value = stackalloc float[4];
        var w = _blendDuration > 0 ? Math.Clamp(_blendTime / _blendDuration, 0f, 1f) : 1f;
        foreach (var (track, binding) in _bindings)
        {
            if (binding is not { IsLive: true })
                continue;
            var n = track.Sample(_time, value);
            if (n == 0)
                continue;
            if (w < 1f && _blendFrom.TryGetValue(track, out var from))
                Blend(value[..n], from, w);
            binding.Write(value[..n]);
        }
    }

    /// <summary>From the pose at the transition towards the new state's value (a one-number scale blends from x).</summary>
    private static void Blend(Span<float> value, float[] from, float w)
    {
        for (var i = 0; i < value.Length && i < from.Length; i++)
            value[i] = float.Lerp(from[i], value[i], w);
    }

    /// <summary>Calls the events with times in (from, to].</summary>
    private void FireEvents(AnimatorState state, float from, float to)
    {
        foreach (var e in state.Events)
        {
            if (e.Time <= from || e.Time > to || _state != state)
                continue;
            try
            {
                if (!ComponentMessages.Send(SceneObject, e.Method, e.Argument))
                    Log.Info($"{this}: no component of '{Name}' has the event method '{e.Method}'");
            }
            catch (Exception ex)
            {
                var inner = ex.InnerException ?? ex;
                Log.Info($"{this}: animation event '{e.Method}' failed: {inner.GetType().Name}: {inner.Message}");
            }
        }
    }

    private AnimatorState? Lookup(string name)
    {
        var state = Controller?.Find(name);
        if (state == null && _warned.Add("state:" + name))
            Log.Info($"{this}: no state '{name}'");
        return state;
    }
}
