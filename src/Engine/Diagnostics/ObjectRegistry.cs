using System.Runtime.InteropServices;

namespace Engine.Diagnostics;

/// <summary>
/// Every engine object of one world (scene objects, components, assets, bundles), held by weak reference from the
/// moment it is made until its teardown, so the developers' pages can list live objects by kind without keeping
/// any of them alive. Slots sit in one dense array of weak handles; an object remembers its slot, so leaving is a
/// swap with the last slot. Objects collected without a teardown leave dead slots, swept when the array would grow
/// and on every <see cref="FindAll"/>. Torn down with its world.
/// </summary>
public sealed class ObjectRegistry : IDisposable
{
    readonly object _lock = new();
    GCHandle[] _slots = new GCHandle[1024];
    int _count;
    bool _disposed;

    /// <summary>The engine's kind names and the classes they stand for.</summary>
    public static readonly IReadOnlyDictionary<string, Type> Kinds = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        ["Object"] = typeof(EngineObject),
        ["Texture"] = typeof(Assets.Texture2D),
        ["Mesh"] = typeof(Assets.Mesh),
        ["Material"] = typeof(Assets.Material),
        ["Shader"] = typeof(Assets.Shader),
        ["AnimationClip"] = typeof(Assets.AnimationClip),
        ["AudioClip"] = typeof(Assets.AudioClip),
        ["Font"] = typeof(Assets.Font),
        ["GameObject"] = typeof(GameObject),
        ["Component"] = typeof(Component),
    };

    /// <summary>The registry of the running world, or none when no engine runs.</summary>
    public static ObjectRegistry? Current => World.HasCurrent ? World.Current.Objects : null;

    /// <summary>How many slots are taken, dead ones not yet swept included.</summary>
    public int count
    {
        get { lock (_lock) return _count; }
    }

    internal void Add(EngineObject obj)
    {
        lock (_lock)
        {
            if (_disposed) return;
            if (_count == _slots.Length)
            {
                SweepDead();
                if (_count > _slots.Length * 3 / 4) Array.Resize(ref _slots, _slots.Length * 2);
            }
            _slots[_count] = GCHandle.Alloc(obj, GCHandleType.Weak);
            obj.registrySlot = _count++;
            obj.registry = this;
        }
    }

    internal void Remove(EngineObject obj)
    {
        lock (_lock)
        {
            int slot = obj.registrySlot;
            obj.registry = null;
            obj.registrySlot = -1;
            if (_disposed || slot < 0 || slot >= _count || !ReferenceEquals(_slots[slot].Target, obj)) return;
            RemoveAt(slot);
        }
    }

    // Frees a slot and moves the last one into it.
    void RemoveAt(int slot)
    {
        _slots[slot].Free();
        int last = --_count;
        if (slot != last)
        {
            _slots[slot] = _slots[last];
            if (_slots[slot].Target is EngineObject moved) moved.registrySlot = slot;
        }
        _slots[last] = default;
    }

    void SweepDead()
    {
        for (int i = _count - 1; i >= 0; i--)
            if (_slots[i].Target is null) RemoveAt(i);
    }

    /// <summary>
    /// Appends to <paramref name="into"/> every live object whose class is <paramref name="kind"/> or, with
    /// <paramref name="includeDerived"/>, derives from it; objects asked to be destroyed are left out. Slot order.
    /// </summary>
    public void FindAll(Type kind, bool includeDerived, List<EngineObject> into)
    {
        lock (_lock)
        {
            SweepDead();
            for (int i = 0; i < _count; i++)
            {
                if (_slots[i].Target is not EngineObject obj || obj.IsDestroyed) continue;
                var type = obj.GetType();
                if (type == kind || (includeDerived && kind.IsAssignableFrom(type))) into.Add(obj);
            }
        }
    }

    /// <summary>Every live object of a kind named as in <see cref="Kinds"/> (and its derived classes); none for an unknown name.</summary>
    public void FindAll(string kindName, List<EngineObject> into)
    {
        if (Kinds.TryGetValue(kindName, out var kind)) FindAll(kind, true, into);
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            for (int i = 0; i < _count; i++)
            {
                if (_slots[i].Target is EngineObject obj) obj.registry = null;
                _slots[i].Free();
            }
            _count = 0;
        }
    }
}
