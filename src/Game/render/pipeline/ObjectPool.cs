using TQ.Utility;

namespace TQ.Render.Pipeline;

/// <summary>
/// A stack of parked elements with actions run on hand-out and give-back. An element given back while it is already
/// parked is refused with an error, so it can never be handed to two users.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    readonly Stack<T> _stack = new();
    readonly HashSet<T> _parked = new(ReferenceEqualityComparer.Instance);
    readonly Func<T> _create;
    readonly Action<T>? _actionOnGet;
    readonly Action<T>? _actionOnRelease;

    public ObjectPool(Func<T> create, Action<T>? actionOnGet, Action<T>? actionOnRelease, bool collectionCheck = true)
    {
        _create = create;
        _actionOnGet = actionOnGet;
        _actionOnRelease = actionOnRelease;
        this.collectionCheck = collectionCheck;
    }

    /// <summary>Stored only; the double-release check is always made.</summary>
    public bool collectionCheck { get; }
    public int countAll { get; private set; }

    public T Get()
    {
        T element;
        if (_stack.Count == 0) { element = _create(); countAll++; }
        else { element = _stack.Pop(); _parked.Remove(element); }
        _actionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Parks an element; an element already parked is refused and logged.</summary>
    public bool Release(T element)
    {
        if (_parked.Contains(element))
        {
            GameLog.LogError($"ObjectPool<{typeof(T).Name}>: an element was given back twice; the second release is refused");
            return false;
        }
        _actionOnRelease?.Invoke(element);
        _stack.Push(element);
        _parked.Add(element);
        return true;
    }
}
