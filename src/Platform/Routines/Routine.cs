/*
 * Runs an iterator in steps, with a stack holding the iterators it has nested. Step advances the
 * innermost one until it yields something that is not an iterator, which Park turns into a wait: a
 * kind plus the frame, time, condition or routine to wait for. IsReady tests that wait; Step does
 * not, so it must be asked first. The body's end, Stop or an exception sets IsDone, after which
 * Step does nothing.
 */
using System.Collections;
using Versefold.Platform.Core;

namespace Versefold.Platform.Routines;

/// <summary>
/// A frame routine: an iterator stepped by the engine. Yield null for the next frame, a
/// <see cref="WaitSeconds"/>, <see cref="WaitEndOfFrame"/>, <see cref="WaitUntil"/>, another
/// <see cref="Routine"/> to wait for it, or a nested iterator to run it inline.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, string name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public string Name { get; }
    public bool IsDone { get; private set; }

    internal WaitKind Waiting { get; private set; }
    internal int ResumeFrame { get; private set; }
    internal double ResumeAt { get; private set; }
    internal Func<bool>? Condition { get; private set; }
    internal Routine? AwaitedRoutine { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Runs steps until the routine yields a wait or ends.</summary>
    internal void Step(Engine engine)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Info($"{Owner}: routine {Name} failed: {e.GetType().Name}: {e.Message}");
                IsDone = true;
                return;
            }
            // The body may have called Stop on its own routine during MoveNext; whatever it
            // yielded is then ignored.
            if (IsDone)
                return;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    IsDone = true;
                    return;
                }
                // The outer iterator goes on within the same step, so finishing a nested one costs
                // no frame.
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            Park(engine, top.Current);
            return;
        }
    }

    private void Park(Engine engine, object? yielded)
    {
        switch (yielded)
        {
            case WaitSeconds w:
                Waiting = WaitKind.Seconds;
                ResumeAt = engine.ScaledTime + w.Seconds;
                // Even a zero wait lasts a frame: yielded in frame 10, it is ready in frame 11 at
                // the earliest.
                ResumeFrame = engine.FrameCount + 1;
                break;
            case WaitEndOfFrame:
                // An EndOfFrame wait holds no frame check, so one yielded during that phase could
                // be ready again at once; it becomes a wait for the next frame instead.
                Waiting = engine.Phase == FramePhase.EndOfFrame ? WaitKind.Frame : WaitKind.EndOfFrame;
                ResumeFrame = engine.FrameCount + 1;
                break;
            case WaitUntil u:
                Waiting = WaitKind.Condition;
                Condition = u.Condition;
                break;
            case Routine r:
                Waiting = WaitKind.Routine;
                AwaitedRoutine = r;
                break;
            default:
                // Null and any value not recognised above wait one frame.
                Waiting = WaitKind.Frame;
                ResumeFrame = engine.FrameCount + 1;
                break;
        }
    }

    internal bool IsReady(Engine engine, bool endOfFrame)
    {
        // The two passes are disjoint: this one takes only EndOfFrame waits, which the switch
        // below answers with false.
        if (endOfFrame)
            return Waiting == WaitKind.EndOfFrame;
        return Waiting switch
        {
            WaitKind.Frame => engine.FrameCount >= ResumeFrame,
            // A small tolerance keeps a 1 s wait at 1/60 s steps at exactly 60 frames.
            WaitKind.Seconds => engine.FrameCount >= ResumeFrame && engine.ScaledTime >= ResumeAt - 1e-9,
            WaitKind.Condition => SafeCondition(),
            WaitKind.Routine => AwaitedRoutine!.IsDone,
            _ => false,
        };
    }

    /// <summary>
    /// A throwing condition ends the routine and reads as not ready, so the exception does not
    /// reach the caller and routines awaiting this one are released.
    /// </summary>
    private bool SafeCondition()
    {
        try
        {
            return Condition!();
        }
        catch (Exception e)
        {
            Log.Info($"{Owner}: routine {Name} failed: {e.GetType().Name}: {e.Message}");
            IsDone = true;
            return false;
        }
    }

    internal enum WaitKind { Frame, Seconds, EndOfFrame, Condition, Routine }
}
