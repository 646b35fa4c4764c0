namespace Platform.Lua;

/// <summary>
/// The table of C# objects handed to Lua, by slot. Slots are numbered from 0 up to <see cref="count"/>; a slot
/// whose object was released (or collected by Lua) reads as empty.
/// </summary>
public sealed class LuaObjectTable
{
    readonly Dictionary<int, object> _objects;
    readonly Dictionary<object, int> _backMap;
    readonly Func<int> _nextSlot;
    readonly Action<int> _release;

    internal LuaObjectTable(NLua.Lua lua)
    {
        var translator = NLuaInternals.TranslatorOf(lua);
        _objects = NLuaInternals.ObjectsOf(translator);
        _backMap = NLuaInternals.BackMapOf(translator);
        _nextSlot = NLuaInternals.NextSlotReader(translator);
        _release = NLuaInternals.Collector(translator);
    }

    /// <summary>The number of slots handed out so far, free ones included.</summary>
    public int count => _nextSlot();

    /// <summary>How many objects Lua holds now: the entries of the map from object to slot.</summary>
    public int heldCount => _backMap.Count;

    /// <summary>The objects Lua holds now (the keys of the map from object to slot); read it on the main thread.</summary>
    public Dictionary<object, int>.KeyCollection heldObjects => _backMap.Keys;

    public object? Get(int slot) => _objects.TryGetValue(slot, out var o) ? o : null;

    /// <summary>Forgets the object in that slot; Lua's handle to it then reads as a dead object.</summary>
    public void Release(int slot)
    {
        if (_objects.ContainsKey(slot)) _release(slot);
    }
}
