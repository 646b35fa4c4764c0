namespace Platform.Protobuf;

/// <summary>
/// What the module keeps per Lua state: its schema states (the current one and those a script holds through
/// <c>pb.state</c>) and the encode buffer it reuses.
/// </summary>
internal sealed class PbContext
{
    PbWriter? _idleWriter = new();
    readonly Dictionary<int, PbState> _states = [];
    int _lastId;

    public PbContext() => Current = NewState();

    public PbState Current { get; set; }

    public PbSchema Schema => Current.Schema;
    public PbOptions Options => Current.Options;

    public PbState NewState()
    {
        var state = new PbState(++_lastId);
        _states[state.Id] = state;
        return state;
    }

    public PbState? Find(int id) => _states.GetValueOrDefault(id);

    /// <summary>Forgets a state no script holds any more; the current one stays.</summary>
    public PbState? Release(int id)
    {
        if (id == Current.Id || !_states.Remove(id, out var state)) return null;
        return state;
    }

    /// <summary>The shared writer, or a fresh one if an encode is already using it (a hook or finalizer can re-enter).</summary>
    public PbWriter RentWriter()
    {
        var writer = _idleWriter ?? new PbWriter();
        _idleWriter = null;
        writer.Reset();
        return writer;
    }

    public void ReturnWriter(PbWriter writer) => _idleWriter = writer;
}
