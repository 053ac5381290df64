using System.Collections;
using Versefold.Platform.Core;

namespace Versefold.Platform.Routines;

/// <summary>
/// All running frame routines of one engine, resumed once per frame in start order. Each
/// component also keeps its own, so stopping by name costs what that component runs, not what
/// the whole engine runs (hundreds of effects restart their routine on every beat).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _snapshot = new();

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Routine Start(Component owner, string name, IEnumerator body)
    {
        var routine = new Routine(owner, name, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Info($"{owner}: routine {name} not started: the object is inactive");
            routine.Stop();
            return routine;
        }
        _running.Add(routine);
        (owner.Routines ??= new List<Routine>()).Add(routine);
        routine.Step(_engine);
        return routine;
    }

    internal void Stop(Component owner, string name)
    {
        if (owner.Routines is { } own)
            foreach (var r in own)
                if (r.Name == name)
                    r.Stop();
    }

    internal void StopAll(Component owner)
    {
        if (owner.Routines is { } own)
            foreach (var r in own)
                r.Stop();
    }

    public bool IsRunning(Component owner, string name)
    {
        if (owner.Routines is { } own)
            foreach (var r in own)
                if (r.Name == name && !r.IsDone)
                    return true;
        return false;
    }

    internal void Resume(bool endOfFrame)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var r in _snapshot)
        {
            if (r.IsDone || !r.IsReady(_engine, endOfFrame))
                continue;
            r.Step(_engine);
        }
        RemoveFinished();
    }

    private void RemoveFinished()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsDone)
                r.Owner.Routines!.Remove(r);
            else
                _running[kept++] = r;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }
}
