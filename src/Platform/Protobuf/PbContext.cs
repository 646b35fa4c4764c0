namespace Platform.Protobuf;

/// <summary>What the module keeps per Lua state: the loaded schema and the encode buffer it reuses.</summary>
internal sealed class PbContext
{
    PbWriter? _idleWriter = new();

    public PbSchema Schema { get; } = new();

    /// <summary>The shared writer, or a fresh one if an encode is already using it (a finalizer can re-enter).</summary>
    public PbWriter RentWriter()
    {
        var writer = _idleWriter ?? new PbWriter();
        _idleWriter = null;
        writer.Reset();
        return writer;
    }

    public void ReturnWriter(PbWriter writer) => _idleWriter = writer;
}
