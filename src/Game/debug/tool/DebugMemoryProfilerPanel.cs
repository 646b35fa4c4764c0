using System.Globalization;
using Engine;
using Engine.DevGui;
using Engine.Diagnostics;

namespace Framework;

/// <summary>
/// A page under "Profiler/Memory" for one kind of engine object: on request, every live object of kind
/// <typeparamref name="T"/> (derived kinds too) with its estimated size, largest first, at most
/// <see cref="MaxRows"/> rows; in a run of objects with the same name, type and size all but the first are marked
/// in yellow as likely duplicates. Keeps only its last snapshot.
/// </summary>
public sealed class DebugMemoryProfilerPanel<T> : DebugScrollPanel where T : EngineObject
{
    public const int MaxRows = 300;

    /// <summary>One object of the snapshot.</summary>
    public sealed class Sample(string name, string type, long size)
    {
        public string Name { get; } = name;
        public string Type { get; } = type;
        public long Size { get; } = size;
        public bool Highlight { get; set; }
    }

    readonly string m_KindName;
    DateTime m_SampleTime = DateTime.MinValue;
    long m_SampleSize;
    long m_DuplicateSampleSize;
    int m_DuplicateSimpleCount;
    readonly List<Sample> m_Samples = new();
    readonly List<EngineObject> m_Objects = new();

    public DebugMemoryProfilerPanel(string kindName) => m_KindName = kindName;

    public string kindName => m_KindName;
    public IReadOnlyList<Sample> samples => m_Samples;
    public long sampleSize => m_SampleSize;
    public long duplicateSampleSize => m_DuplicateSampleSize;
    public int duplicateCount => m_DuplicateSimpleCount;

    public override void DrawContent()
    {
        var k = m_KindName;
        GuiLayout.Label(string.Format("<b>{0} Runtime Memory Information</b>", k));
        GuiLayout.BeginVertical(Gui.skin.box);
        if (GuiLayout.Button(string.Format("Take Sample for {0}", k), GuiOption.Height(30))) TakeSample();
        if (m_SampleTime == DateTime.MinValue) GuiLayout.Label(string.Format("<b>Please take sample for {0} first.</b>", k));
        else
        {
            var time = m_SampleTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            GuiLayout.Label(m_DuplicateSimpleCount > 0
                ? string.Format(CultureInfo.InvariantCulture, "<b>{0} {1}s ({2}) obtained at {3}, while {4} {1}s ({5}) might be duplicated.</b>",
                    m_Samples.Count, k, GetSizeString(m_SampleSize), time, m_DuplicateSimpleCount, GetSizeString(m_DuplicateSampleSize))
                : string.Format(CultureInfo.InvariantCulture, "<b>{0} {1}s ({2}) obtained at {3}.</b>", m_Samples.Count, k, GetSizeString(m_SampleSize), time));
        }
        if (m_Samples.Count > 0)
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.Label(string.Format("<b>{0} Name</b>", k), GuiOption.ExpandWidth(true));
            GuiLayout.Label("<b>Type</b>", GuiOption.Width(240));
            GuiLayout.Label("<b>Size</b>", GuiOption.Width(80));
            GuiLayout.EndHorizontal();
            int rows = Math.Min(MaxRows, m_Samples.Count);
            for (int i = 0; i < rows; i++)
            {
                var s = m_Samples[i];
                GuiLayout.BeginHorizontal();
                GuiLayout.Label(Mark(s.Name, s.Highlight), GuiOption.ExpandWidth(true));
                GuiLayout.Label(Mark(s.Type, s.Highlight), GuiOption.Width(240));
                GuiLayout.Label(Mark(GetSizeString(s.Size), s.Highlight), GuiOption.Width(80));
                GuiLayout.EndHorizontal();
            }
        }
        GuiLayout.EndVertical();
    }

    static string Mark(string text, bool highlight) => highlight ? "<color=yellow>" + text + "</color>" : text;

    public void TakeSample()
    {
        m_SampleTime = DateTime.Now;
        m_SampleSize = m_DuplicateSampleSize = 0;
        m_DuplicateSimpleCount = 0;
        m_Samples.Clear();
        ObjectRegistry.Current?.FindAll(typeof(T), true, m_Objects);
        foreach (var obj in m_Objects)
        {
            long size = RuntimeMemory.SizeOf(obj);
            m_SampleSize += size;
            m_Samples.Add(new Sample(obj.name, obj.GetType().Name, size));
        }
        m_Objects.Clear();
        m_Samples.Sort(SampleComparer);
        for (int i = 1; i < m_Samples.Count; i++)
        {
            var (a, b) = (m_Samples[i - 1], m_Samples[i]);
            if (b.Name != a.Name || b.Type != a.Type || b.Size != a.Size) continue;
            b.Highlight = true;
            m_DuplicateSampleSize += b.Size;
            m_DuplicateSimpleCount++;
        }
    }

    /// <summary>Larger size first; equal sizes by type name, then by name, in ordinal order.</summary>
    public static int SampleComparer(Sample a, Sample b)
    {
        int c = b.Size.CompareTo(a.Size);
        if (c != 0) return c;
        c = string.CompareOrdinal(a.Type, b.Type);
        return c != 0 ? c : string.CompareOrdinal(a.Name, b.Name);
    }

    /// <summary>Bytes below 1 KB, else KB, MB, GB or TB with two decimals, the division in single precision.</summary>
    public static string GetSizeString(long size)
    {
        if (size < 1024) return string.Format(CultureInfo.InvariantCulture, "{0} Bytes", size);
        float v = size * (1f / 1024);
        if (size < 1048576) return string.Format(CultureInfo.InvariantCulture, "{0:0.00} KB", v);
        v *= 1f / 1024;
        if (size < 1073741824) return string.Format(CultureInfo.InvariantCulture, "{0:0.00} MB", v);
        v *= 1f / 1024;
        if (size < 1099511627776) return string.Format(CultureInfo.InvariantCulture, "{0:0.00} GB", v);
        v *= 1f / 1024;
        return string.Format(CultureInfo.InvariantCulture, "{0:0.00} TB", v);
    }
}
