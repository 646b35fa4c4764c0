using Engine;

namespace TQ.Profiler;

/// <summary>
/// Records labelled samples (label, detail, start and end in real time since start-up) in a fixed ring of
/// slots, so that profiling a long run keeps a bounded amount of memory.
/// </summary>
public static class FunctionProfiler
{
    public const int SlotCount = 4096;

    /// <summary>One recorded sample; <see cref="end"/> is negative while it is open.</summary>
    public record struct Sample(int id, string label, string detail, float start, float end);

    static readonly Sample[] _slots = new Sample[SlotCount];
    static int _nextId;

    /// <summary>Whether the general profiling scopes record samples here.</summary>
    public static bool enabled;

    /// <summary>Takes the next slot for a sample and returns its id.</summary>
    public static int BeginSample(string label, string detail)
    {
        int id = _nextId++;
        _slots[id % SlotCount] = new Sample(id, label, detail, Time.realtimeSinceStartup, -1f);
        return id;
    }

    /// <summary>Ends the sample of <paramref name="id"/> unless its slot has been taken by a newer one.</summary>
    public static void EndSample(int id)
    {
        ref var slot = ref _slots[id % SlotCount];
        if (slot.id == id && slot.end < 0) slot.end = Time.realtimeSinceStartup;
    }

    /// <summary>The sample of <paramref name="id"/>, or null when its slot has been reused.</summary>
    public static Sample? Find(int id)
    {
        var slot = _slots[id % SlotCount];
        return slot.id == id && slot.label is not null ? slot : null;
    }

    /// <summary>A sample open for the life of a using block.</summary>
    public readonly struct Scope : IDisposable
    {
        public Scope(string label, string detail) => id = BeginSample(label, detail);

        public int id { get; }

        public void Dispose() => EndSample(id);
    }
}
