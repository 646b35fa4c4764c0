namespace Engine.Web;

/// <summary>Byte counters a worker writes and the main thread samples once per frame.</summary>
internal sealed class TransferProgress
{
    long _received;
    long _expected = -1;

    public long Received => Interlocked.Read(ref _received);

    /// <summary>The body length announced by the server, or -1 when unknown.</summary>
    public long Expected => Interlocked.Read(ref _expected);

    /// <summary>Told by the worker whenever something arrives (headers, a block of the body); restarts the stall window.</summary>
    public Action? Arrived { get; set; }

    public void Add(int bytes) => Interlocked.Add(ref _received, bytes);

    public void Expect(long? length) => Interlocked.Exchange(ref _expected, length ?? -1);
}
