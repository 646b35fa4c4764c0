namespace Engine;

/// <summary>
/// Engine work that takes time (bundle open, asset load, scene load, web request): polled through
/// <see cref="isDone"/> and <see cref="progress"/>; asking for the result of an unfinished one finishes it at once.
/// </summary>
public abstract class Operation
{
    Action<Operation>? _completed;

    public bool isDone { get; private set; }
    public float progress { get; protected set; }

    /// <summary>Raised once when done; a handler added after that runs at once.</summary>
    public event Action<Operation> Completed
    {
        add { if (isDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    /// <summary>Finishes the work on the spot.</summary>
    public void Finish()
    {
        if (isDone) return;
        FinishNow();
        if (!isDone) MarkDone();
    }

    protected abstract void FinishNow();

    /// <summary>Called once per frame while pending, for work that advances with frames.</summary>
    protected internal virtual void Tick() { }

    protected void MarkDone()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        try { handlers?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name} completion handler"); }
    }

    /// <summary>Registers the operation so the frame loop ticks it until it is done.</summary>
    protected void TrackPerFrame() => World.Current.TrackOperation(this);
}
