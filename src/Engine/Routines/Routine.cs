using System.Collections;

namespace Engine;

/// <summary>A running C# iterator owned by a script; nested iterators run on its own stack.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Waiting;
    internal int YieldFrame;
    internal double WaitUntilTime;
    internal bool EndOfFrameWait;
    internal bool FixedStepWait;
    internal long FixedStepYielded;

    internal Routine(IEnumerator root, Script? host)
    {
        Root = root;
        Host = host;
        Stack.Push(root);
    }

    public IEnumerator Root { get; }
    public Script? Host { get; }

    /// <summary>The value the routine last yielded (what it is waiting on).</summary>
    public object? Current => Waiting;

    public bool IsDone { get; private set; }

    public void Stop() => Finish();

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Stack.Clear();
        Waiting = null;
    }

    internal static Routine Finished(IEnumerator root)
    {
        var r = new Routine(root, null);
        r.Finish();
        return r;
    }
}
