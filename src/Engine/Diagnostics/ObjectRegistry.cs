using System.Runtime.InteropServices;

namespace Engine.Diagnostics;

/// <summary>
/// Every engine object of one world (scene objects, components, assets, bundles), listed from the moment it is made
/// until its teardown, so the developers' pages can find live objects by kind. Assets and other loose objects are
/// held by weak reference, so the registry keeps none of them alive; scene objects and components belong to their
/// scene until they are destroyed, so they are held by plain reference, which is cheaper and changes no lifetime.
/// Each kind of slot sits in one dense array; an object remembers its slot, so leaving is a swap with the last one.
/// Assets collected without a teardown leave dead weak slots, swept when that array would grow and on every
/// <see cref="FindAll"/>. Torn down with its world.
/// </summary>
public sealed class ObjectRegistry : IDisposable
{
    readonly object _lock = new();
    EngineObject?[] _owned = new EngineObject?[1024];
    int _ownedCount;
    GCHandle[] _weak = new GCHandle[256];
    int _weakCount;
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

    /// <summary>The registry of the running world, or none when no engine runs or it does not track objects.</summary>
    public static ObjectRegistry? Current => World.HasCurrent ? World.Current.Objects : null;

    /// <summary>How many slots are taken, dead weak ones not yet swept included.</summary>
    public int count
    {
        get { lock (_lock) return _ownedCount + _weakCount; }
    }

    static bool OwnedByScene(EngineObject obj) => obj is GameObject or Component;

    internal void Add(EngineObject obj)
    {
        lock (_lock)
        {
            if (_disposed) return;
            if (OwnedByScene(obj))
            {
                if (_ownedCount == _owned.Length) Array.Resize(ref _owned, _owned.Length * 2);
                _owned[_ownedCount] = obj;
                obj.registrySlot = _ownedCount++;
            }
            else
            {
                if (_weakCount == _weak.Length)
                {
                    SweepDead();
                    if (_weakCount > _weak.Length * 3 / 4) Array.Resize(ref _weak, _weak.Length * 2);
                }
                _weak[_weakCount] = GCHandle.Alloc(obj, GCHandleType.Weak);
                obj.registrySlot = _weakCount++;
            }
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
            if (_disposed || slot < 0) return;
            if (OwnedByScene(obj))
            {
                if (slot >= _ownedCount || !ReferenceEquals(_owned[slot], obj)) return;
                int last = --_ownedCount;
                var moved = _owned[last]!;
                _owned[slot] = moved;
                moved.registrySlot = slot;
                _owned[last] = null;
            }
            else if (slot < _weakCount && ReferenceEquals(_weak[slot].Target, obj)) RemoveWeakAt(slot);
        }
    }

    // Frees a weak slot and moves the last one into it.
    void RemoveWeakAt(int slot)
    {
        _weak[slot].Free();
        int last = --_weakCount;
        if (slot != last)
        {
            _weak[slot] = _weak[last];
            if (_weak[slot].Target is EngineObject moved) moved.registrySlot = slot;
        }
        _weak[last] = default;
    }

    void SweepDead()
    {
        for (int i = _weakCount - 1; i >= 0; i--)
            if (_weak[i].Target is null) RemoveWeakAt(i);
    }

    /// <summary>
    /// Appends to <paramref name="into"/> every live object whose class is <paramref name="kind"/> or, with
    /// <paramref name="includeDerived"/>, derives from it; objects asked to be destroyed are left out.
    /// </summary>
    public void FindAll(Type kind, bool includeDerived, List<EngineObject> into)
    {
        lock (_lock)
        {
            SweepDead();
            for (int i = 0; i < _ownedCount; i++) Match(_owned[i]!, kind, includeDerived, into);
            for (int i = 0; i < _weakCount; i++)
                if (_weak[i].Target is EngineObject obj) Match(obj, kind, includeDerived, into);
        }
    }

    static void Match(EngineObject obj, Type kind, bool includeDerived, List<EngineObject> into)
    {
        if (obj.IsDestroyed) return;
        var type = obj.GetType();
        if (type == kind || (includeDerived && kind.IsAssignableFrom(type))) into.Add(obj);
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
            for (int i = 0; i < _ownedCount; i++) _owned[i]!.registry = null;
            Array.Clear(_owned, 0, _ownedCount);
            _ownedCount = 0;
            for (int i = 0; i < _weakCount; i++)
            {
                if (_weak[i].Target is EngineObject obj) obj.registry = null;
                _weak[i].Free();
            }
            _weakCount = 0;
        }
    }
}
