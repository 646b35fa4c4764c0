using Engine;

namespace Framework;

/// <summary>
/// Times named stretches of the program's own work: one record per pair (name, info) with the number of runs, their
/// total and the longest, in seconds of real time. Samples live in a slot array reused through a free list, so
/// beginning and ending allocate nothing once the slots and the pair's record exist. Main thread only.
/// </summary>
public static class FunctionProfiler
{
    const int InitialSlots = 1000;
    const int GrowBy = 100;

    /// <summary>Records by sample name, then by info, each level in the order first seen.</summary>
    public static readonly OrderedDictionary<string, OrderedDictionary<string, Record>> name2Records = new(StringComparer.Ordinal);

    static Sample[] m_Samples = new Sample[InitialSlots];
    static int m_FreeIndex;
    static readonly List<int> m_IDs = new(InitialSlots);

    static FunctionProfiler() => InitSamples(0);

    /// <summary>Back to the state of a fresh run: no records, 1000 free slots, nothing open.</summary>
    internal static void Reset()
    {
        name2Records.Clear();
        m_Samples = new Sample[InitialSlots];
        m_FreeIndex = 0;
        InitSamples(0);
        m_IDs.Clear();
    }

    /// <summary>The measured runs of one pair (name, info).</summary>
    public sealed class Record(string name, string info)
    {
        public string name = name;
        public string info = info;
        public int count;
        public float maxTime;
        public float totalTime;

        public void Add(float time)
        {
            count++;
            if (time > maxTime) maxTime = time;
            totalTime += time;
        }
    }

    /// <summary>One slot: open with what it measures, or free with the next free slot.</summary>
    public struct Sample
    {
        public int nextFreeIndex;
        public string name;
        public string info;
        public float startTime;

        public void Begin(string name, string info)
        {
            this.name = name;
            this.info = info;
            startTime = Clock;
        }

        public readonly float End() => Clock - startTime;
    }

    /// <summary>A sample open for the life of a using block, ended also when the work fails.</summary>
    public readonly struct Scope : IDisposable
    {
        readonly int m_ID;

        public Scope(string name, string info) => m_ID = BeginSample(name, info);

        public int id => m_ID;

        public void Dispose() => EndSample(m_ID);
    }

    static float Clock => World.HasCurrent ? Time.realtimeSinceStartup : 0f;

    /// <summary>The number of sample slots (grows by 100 when all are open, never shrinks).</summary>
    public static int slotCount => m_Samples.Length;

    /// <summary>How many samples are open.</summary>
    public static int openCount => m_IDs.Count;

    /// <summary>Opens a sample and returns its id, the index of its slot.</summary>
    public static int BeginSample(string name, string info)
    {
        int id = AllocSample();
        // A caller may pass a missing text (a path from Lua); it is recorded as empty.
        m_Samples[id].Begin(name ?? "", info ?? "");
        m_IDs.Add(id);
        return id;
    }

    /// <summary>Ends the sample of <paramref name="id"/>; −1 ends the one begun last (out of range when none is open).</summary>
    public static void EndSample(int id)
    {
        if (id == -1) id = m_IDs[m_IDs.Count - 1];
        ref var slot = ref m_Samples[id];
        float elapsed = slot.End();
        FindRecord(slot.name, slot.info).Add(elapsed);
        slot.name = slot.info = null!;
        slot.nextFreeIndex = m_FreeIndex;
        m_FreeIndex = id;
        m_IDs.Remove(id);
    }

    /// <summary>Drops every record; open samples stay open and make their records afresh when they end.</summary>
    public static void ClearAll() => name2Records.Clear();

    static void InitSamples(int start)
    {
        for (int j = start; j < m_Samples.Length - 1; j++) m_Samples[j].nextFreeIndex = j + 1;
        m_Samples[^1].nextFreeIndex = -1;
    }

    static int AllocSample()
    {
        if (m_FreeIndex == -1)
        {
            int n = m_Samples.Length;
            Array.Resize(ref m_Samples, n + GrowBy);
            InitSamples(n);
            m_FreeIndex = n + 1;
            return n;
        }
        int id = m_FreeIndex;
        m_FreeIndex = m_Samples[id].nextFreeIndex;
        return id;
    }

    static Record FindRecord(string name, string info)
    {
        if (!name2Records.TryGetValue(name, out var byInfo)) name2Records.Add(name, byInfo = new(StringComparer.Ordinal));
        if (!byInfo.TryGetValue(info, out var record)) byInfo.Add(info, record = new Record(name, info));
        return record;
    }
}
