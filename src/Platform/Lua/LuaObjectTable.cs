namespace Platform.Lua;

/// <summary>
/// The table of C# objects handed to Lua, by slot. Slots are numbered from 0 up to <see cref="count"/>; a slot
/// whose object was released (or collected by Lua) reads as empty.
/// </summary>
public sealed class LuaObjectTable
{
    readonly Dictionary<int, object> _objects;
    readonly Func<int> _nextSlot;
    readonly Action<int> _release;

    internal LuaObjectTable(NLua.Lua lua)
    {
        var translator = NLuaInternals.TranslatorOf(lua);
        _objects = NLuaInternals.ObjectsOf(translator);
        _nextSlot = NLuaInternals.NextSlotReader(translator);
        _release = NLuaInternals.Collector(translator);
    }

    /// <summary>The number of slots handed out so far, free ones included.</summary>
    public int count => _nextSlot();

    public object? Get(int slot) => _objects.TryGetValue(slot, out var o) ? o : null;

    /// <summary>Forgets the object in that slot; Lua's handle to it then reads as a dead object.</summary>
    public void Release(int slot)
    {
        if (_objects.ContainsKey(slot)) _release(slot);
    }
}
