using System.Collections;
using Versefold.Platform.Core;

namespace Versefold.Platform.Routines;

/// <summary>All running frame routines of one engine, resumed once per frame in start order.</summary>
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
        routine.Step(_engine);
        return routine;
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var r in _running)
            if (r.Owner == owner && r.Name == name)
                r.Stop();
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
            if (r.Owner == owner)
                r.Stop();
    }

    public bool IsRunning(Component owner, string name)
    {
        foreach (var r in _running)
            if (r.Owner == owner && r.Name == name && !r.IsDone)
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
        _running.RemoveAll(r => r.IsDone);
    }
}
