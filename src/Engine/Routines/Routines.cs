using System.Collections;
using System.Diagnostics;

namespace Engine;

/// <summary>Routines outside a script's life, and the synchronous stepping of a routine to its end.</summary>
public static class Routines
{
    /// <summary>The longest a synchronous wait spins on one condition before it gives up and logs.</summary>
    public static TimeSpan SynchronousWaitLimit { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Starts a routine that belongs to no script and runs until it ends or is stopped.</summary>
    public static Routine Start(IEnumerator body) => World.Current.Routines.Start(body, null);

    /// <summary>
    /// Steps <paramref name="routine"/> and everything it waits on to the end, here and now: operations are
    /// finished, nested iterators stepped, conditions polled every <paramref name="pauseMs"/> milliseconds,
    /// timed waits skipped. The scheduler copes with resuming a routine that ended this way.
    /// </summary>
    public static void RunToEnd(IEnumerator routine, int pauseMs = 1)
    {
        do { Satisfy(routine.Current, pauseMs); }
        while (MoveNextGuarded(routine));
    }

    static bool MoveNextGuarded(IEnumerator e)
    {
        try { return e.MoveNext(); }
        catch (Exception ex) { Log.Exception(ex, "synchronous routine"); return false; }
    }

    static void Satisfy(object? wait, int pauseMs)
    {
        switch (wait)
        {
            case Operation op: op.Finish(); break;
            case Routine r:
                foreach (var e in r.Stack.ToArray()) RunToEnd(e, pauseMs);
                r.Finish();
                break;
            case IEnumerator nested: RunToEnd(nested, pauseMs); break;
            case IWaitable w: Spin(w, pauseMs); break;
        }
    }

    static void Spin(IWaitable w, int pauseMs)
    {
        var watch = Stopwatch.StartNew();
        while (w.keepWaiting)
        {
            if (watch.Elapsed > SynchronousWaitLimit)
            {
                Log.Error($"synchronous wait on {w.GetType().Name} gave up after {SynchronousWaitLimit.TotalSeconds:0} s");
                return;
            }
            MainThread.Drain();
            if (pauseMs > 0) Thread.Sleep(pauseMs);
        }
    }
}
