using System.Collections;

namespace Engine;

/// <summary>Resumes routines once per frame after the updates, fixed-step waits after each fixed step, and end-of-frame waits after rendering.</summary>
internal sealed class RoutineScheduler(World world)
{
    readonly List<Routine> _routines = new(64);
    bool _hasFinished;
    long _fixedSteps;

    public int Count => _routines.Count;

    public Routine Start(IEnumerator body, Script? host)
    {
        var routine = new Routine(body, host);
        Advance(routine);
        if (!routine.IsDone) _routines.Add(routine);
        return routine;
    }

    public void StopAllOf(Script host)
    {
        foreach (var r in _routines)
            if (r.Host == host) r.Finish();
        _hasFinished = true;
    }

    /// <summary>The normal resume point, once per frame after the updates.</summary>
    public void ResumeFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.EndOfFrameWait || r.FixedStepWait) continue;
            if (Ready(r)) Advance(r);
        }
        Sweep();
    }

    /// <summary>After a fixed step: resumes the routines that waited for a fixed step that began after their wait.</summary>
    public void ResumeFixedStep()
    {
        _fixedSteps++;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || !r.FixedStepWait || r.FixedStepYielded >= _fixedSteps) continue;
            r.FixedStepWait = false;
            Advance(r);
        }
        Sweep();
    }

    public void ResumeEndOfFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || !r.EndOfFrameWait) continue;
            r.EndOfFrameWait = false;
            Advance(r);
        }
        Sweep();
    }

    void Sweep()
    {
        if (!_hasFinished && !AnyDone()) return;
        _routines.RemoveAll(static r => r.IsDone);
        _hasFinished = false;
    }

    bool AnyDone()
    {
        foreach (var r in _routines) if (r.IsDone) return true;
        return false;
    }

    bool Ready(Routine r)
    {
        if (r.YieldFrame == world.Time.frameCount) return false;
        switch (r.Waiting)
        {
            case null: return true;
            case WaitSeconds: return world.Time.timeAsDouble >= r.WaitUntilTime;
            case WaitRealSeconds: return world.Time.realtimeAsDouble >= r.WaitUntilTime;
            case Operation op: return op.isDone;
            case Routine nested: return nested.IsDone;
            case IWaitable w:
                try { return !w.keepWaiting; }
                catch (Exception e) { Log.Exception(e, "routine wait"); r.Finish(); return false; }
            default: return true;
        }
    }

    /// <summary>Runs the routine until it yields something to wait on or ends; nested iterators run first.</summary>
    internal void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            if (r.Host is { } host && (host.IsDestroyed || !host.gameObject.activeInHierarchy)) { r.Finish(); return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {r.Host?.GetType().Name ?? "engine"}");
                r.Finish();
                return;
            }
            // The step may have stopped its own routine (a load that destroyed its task).
            if (r.IsDone) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.Finish(); return; }
                continue;
            }
            var value = top.Current;
            if (value is IEnumerator nested && value is not Routine)
            {
                r.Stack.Push(nested);
                continue;
            }
            r.Waiting = value;
            r.YieldFrame = world.Time.frameCount;
            r.EndOfFrameWait = value is WaitEndOfFrame;
            r.FixedStepWait = value is WaitForFixedUpdate;
            // A wait begun inside a fixed step's resume waits for the following step.
            r.FixedStepYielded = _fixedSteps;
            r.WaitUntilTime = value switch
            {
                WaitSeconds s => world.Time.timeAsDouble + s.seconds,
                WaitRealSeconds s => world.Time.realtimeAsDouble + s.seconds,
                _ => 0
            };
            return;
        }
    }
}
