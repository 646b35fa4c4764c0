using Engine;
using TQ.Core;

namespace TQ.Utility;

/// <summary>
/// A condition that the asynchronous-request manager polls each frame, running one action once it holds; also a
/// waitable for a routine that resumes each frame until it holds.
/// </summary>
public class CustomWaitUntil
{
    /// <summary>The name under which the manager that holds the waits is registered with the facade.</summary>
    public const string HolderManagerName = "AsyncRequestManager";

    readonly Func<bool> _predicate;
    readonly object? _target;
    Action? _action;
    CustomWaitUntilEnumerator? _enumerator;

    public CustomWaitUntil(Func<bool> predicate, object? target)
    {
        _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
        _target = target;
    }

    /// <summary>The condition, evaluated anew at every read.</summary>
    public bool isDone => _predicate();

    public object? target => _target;

    public CustomWaitUntilEnumerator enumerator => _enumerator ??= new CustomWaitUntilEnumerator(this);

    /// <summary>Sets the one action, replacing any earlier one.</summary>
    public void AddAction(Action action) => _action = action;

    /// <summary>Hands the wait to the manager that polls it; without one the wait is never polled, which is logged.</summary>
    public void Start()
    {
        if (Facade.instance?.GetManager(HolderManagerName) is IWaitHolder holder) holder.HoldWait(this);
        else Log.Error($"CustomWaitUntil.Start: no {HolderManagerName} to hold the wait");
    }

    /// <summary>Runs the action once, the first time the condition holds.</summary>
    public void Update()
    {
        if (!isDone || _action is null) return;
        var action = _action;
        _action = null;
        action();
    }
}

/// <summary>Keeps a routine waiting while its <see cref="CustomWaitUntil"/> is not done; without one it never waits.</summary>
public class CustomWaitUntilEnumerator(CustomWaitUntil? wait) : IWaitable
{
    readonly CustomWaitUntil? _wait = wait;

    public bool keepWaiting => _wait is not null && !_wait.isDone;
}
