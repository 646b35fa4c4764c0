using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Assets;
using Engine.DevGui;
using Engine.Diagnostics;

namespace Framework;

/// <summary>
/// "Profiler/Object": snapshots, taken on request and kept for the run, of the engine objects of nine kinds grouped
/// by type and by (name, description), each with its difference to the snapshot before it. A difference keeps every
/// row whose count or size changed. Shows at most 5 rows per type, or 300 of the type in detail; "Save" writes the
/// shown snapshot or difference whole as Markdown.
/// </summary>
public sealed class DebugObjectProfilerPanel : DebugPanel
{
    public const int RowsPerType = 5, RowsInDetail = 300;

    public static readonly Type[] SHOW_TYPES =
    [
        typeof(AnimationClip), typeof(Bundle), typeof(AudioClip), typeof(Font), typeof(GameObject),
        typeof(Shader), typeof(Material), typeof(Mesh), typeof(Texture2D),
    ];

    /// <summary>One (name, description) row of a type.</summary>
    public sealed class Sample(string name, string desc) : IComparable<Sample>
    {
        public string name = name;
        public string desc = desc;
        public int count;
        public long size;

        public int CompareTo(Sample? other) => other is null ? -1 : Math.Abs(other.size).CompareTo(Math.Abs(size));
    }

    /// <summary>The rows of one object type.</summary>
    public sealed class TypeSample(Type type) : IComparable<TypeSample>
    {
        public Type type = type;
        public int count;
        public long size;
        public List<Sample> samples = new();

        public int CompareTo(TypeSample? other) => other is null ? -1 : Math.Abs(other.size).CompareTo(Math.Abs(size));
    }

    /// <summary>One snapshot (or difference): its time in whole seconds since start-up and its types.</summary>
    public sealed class TimeSample
    {
        public int time = (int)Math.Round(Time.realtimeSinceStartup, MidpointRounding.ToEven);
        public int count;
        public long size;
        public List<TypeSample> typeSamples = new();
    }

    readonly List<TimeSample> m_TimeSamples = new();
    readonly List<TimeSample> m_CompareTimeSamples = new();
    TimeSample? m_SelecedTimeSample;
    bool m_Compare = true;
    Type? m_SelectedType;
    Vector2 m_ListPosition;
    Vector2 m_ContentPosition;
    readonly List<EngineObject> m_Objects = new();

    public IReadOnlyList<TimeSample> timeSamples => m_TimeSamples;
    public bool compare { get => m_Compare; set => m_Compare = value; }
    public TimeSample? selected { get => m_SelecedTimeSample; set => m_SelecedTimeSample = value; }

    /// <summary>What the page shows of the selected snapshot: its difference in compare mode, else itself.</summary>
    public TimeSample? shown
    {
        get
        {
            if (m_SelecedTimeSample is null) return null;
            int index = m_TimeSamples.IndexOf(m_SelecedTimeSample);
            return m_Compare && index >= 0 ? m_CompareTimeSamples[index] : m_SelecedTimeSample;
        }
    }

    public override void OnGUI()
    {
        GuiLayout.BeginHorizontal(GuiOption.ExpandHeight(true));
        GuiLayout.BeginVertical(GuiOption.Width(250), GuiOption.ExpandHeight(true));
        if (GuiLayout.Button("Take Sample", GuiOption.Height(30))) TakeSample();
        GuiLayout.BeginVertical(Gui.skin.box, GuiOption.ExpandHeight(true));
        m_ListPosition = GuiLayout.BeginScrollView(m_ListPosition);
        foreach (var sample in m_TimeSamples)
        {
            var text = string.Format(CultureInfo.InvariantCulture, "{0} Objects ({1}) at {2}s", sample.count, DebugToolUtil.GetSizeString(sample.size), sample.time);
            if (SelectableButton(text, ReferenceEquals(sample, m_SelecedTimeSample), Gui.skin.label)) m_SelecedTimeSample = sample;
        }
        GuiLayout.EndScrollView();
        GuiLayout.EndVertical();
        GuiLayout.EndVertical();

        if (shown is { } show)
        {
            m_ContentPosition = GuiLayout.BeginScrollView(m_ContentPosition);
            GuiLayout.BeginHorizontal();
            m_Compare = GuiLayout.Toggle(m_Compare, "<b>Compare With Previous Sample</b>");
            if (GuiLayout.Button("Save", GuiOption.Width(80))) SaveTimeSample(show, m_Compare);
            GuiLayout.EndHorizontal();
            foreach (var typeSample in show.typeSamples)
            {
                if (m_SelectedType is not null && typeSample.type != m_SelectedType) continue;
                GuiLayout.BeginHorizontal();
                GuiLayout.Label(string.Format(CultureInfo.InvariantCulture, "<b>{0} {1} ({2})</b>", typeSample.count, typeSample.type.Name, DebugToolUtil.GetSizeString(typeSample.size)));
                if (GuiLayout.Button(m_SelectedType is null ? "Detail" : "All", GuiOption.Width(80)))
                    m_SelectedType = m_SelectedType is null ? typeSample.type : null;
                GuiLayout.EndHorizontal();
                GuiLayout.BeginVertical(Gui.skin.box);
                GuiLayout.BeginHorizontal();
                GuiLayout.Label("<b>Name</b>", GuiOption.ExpandWidth(true));
                GuiLayout.Label("<b>Desc</b>", GuiOption.Width(300));
                GuiLayout.Label("<b>Count</b>", GuiOption.Width(80));
                GuiLayout.Label("<b>Size</b>", GuiOption.Width(80));
                GuiLayout.EndHorizontal();
                int rows = Math.Min(m_SelectedType is null ? RowsPerType : RowsInDetail, typeSample.samples.Count);
                for (int i = 0; i < rows; i++)
                {
                    var s = typeSample.samples[i];
                    GuiLayout.BeginHorizontal();
                    GuiLayout.Label(s.name, GuiOption.ExpandWidth(true));
                    GuiLayout.Label(s.desc, GuiOption.Width(300));
                    GuiLayout.Label(s.count.ToString(CultureInfo.InvariantCulture), GuiOption.Width(80));
                    GuiLayout.Label(DebugToolUtil.GetSizeString(s.size), GuiOption.Width(80));
                    GuiLayout.EndHorizontal();
                }
                GuiLayout.EndVertical();
            }
            GuiLayout.EndScrollView();
        }
        GuiLayout.EndHorizontal();
    }

    /// <summary>Takes a snapshot of every live object of the shown kinds, selects it and adds its difference to the one before.</summary>
    public TimeSample TakeSample()
    {
        ObjectRegistry.Current?.FindAll(typeof(EngineObject), true, m_Objects);
        var sample = TakeSample(m_Objects);
        m_Objects.Clear();
        return sample;
    }

    /// <summary>A snapshot of <paramref name="objects"/>, grouped through dictionaries by type and by (name, description).</summary>
    public TimeSample TakeSample(List<EngineObject> objects)
    {
        var sample = new TimeSample();
        m_TimeSamples.Add(sample);
        m_SelecedTimeSample = sample;
        var types = new Dictionary<Type, (TypeSample entry, Dictionary<(string, string), Sample> rows)>();
        foreach (var obj in objects)
        {
            if (!IsObjectShow(obj)) continue;
            var type = obj.GetType();
            if (!types.TryGetValue(type, out var group))
            {
                group = (new TypeSample(type), new Dictionary<(string, string), Sample>());
                types.Add(type, group);
                sample.typeSamples.Add(group.entry);
            }
            var (name, desc) = (obj.name, GetObjectDesc(obj));
            if (!group.rows.TryGetValue((name, desc), out var row))
            {
                row = new Sample(name, desc);
                group.rows.Add((name, desc), row);
                group.entry.samples.Add(row);
            }
            Add(sample, group.entry, row, RuntimeMemory.SizeOf(obj));
        }
        Finish(sample);
        return sample;
    }

    /// <summary>The same snapshot grouped by linear searches (the plain form, kept to measure the grouping against).</summary>
    public TimeSample TakeSampleLinear(List<EngineObject> objects)
    {
        var sample = new TimeSample();
        m_TimeSamples.Add(sample);
        m_SelecedTimeSample = sample;
        foreach (var obj in objects)
        {
            if (!IsObjectShow(obj)) continue;
            var entry = GetOrAddTypeSamples(sample.typeSamples, obj.GetType());
            var row = GetOrAddSample(entry.samples, obj.name, GetObjectDesc(obj));
            Add(sample, entry, row, RuntimeMemory.SizeOf(obj));
        }
        Finish(sample);
        return sample;
    }

    static void Add(TimeSample sample, TypeSample entry, Sample row, long size)
    {
        sample.count++;
        sample.size += size;
        entry.count++;
        entry.size += size;
        row.count++;
        row.size += size;
    }

    void Finish(TimeSample sample)
    {
        sample.typeSamples.Sort();
        foreach (var t in sample.typeSamples) t.samples.Sort();
        m_CompareTimeSamples.Add(m_TimeSamples.Count == 1 ? sample : CompareTimeSample(m_TimeSamples[^2], sample));
    }

    public void SaveTimeSample(TimeSample timeSample, bool compare)
    {
        var text = new StringBuilder();
        text.AppendFormat(CultureInfo.InvariantCulture, "### Total:{0} Objects ({1}) at {2}s", timeSample.count, DebugToolUtil.GetSizeString(timeSample.size), timeSample.time);
        foreach (var t in timeSample.typeSamples)
        {
            text.AppendFormat(CultureInfo.InvariantCulture, "\n----\n * {0} {1} ({2})\n\n| Name | Desc | Count | Size |\n| - | - | - | - |",
                t.count, t.type.Name, DebugToolUtil.GetSizeString(t.size));
            foreach (var s in t.samples)
                text.AppendFormat(CultureInfo.InvariantCulture, "\n| {0} | {1} | {2} | {3} |", s.name, s.desc, s.count, DebugToolUtil.GetSizeString(s.size));
        }
        var name = "ObjectProfiler_" + FileTime() + (compare ? "_Compare" : "") + ".md";
        if (WriteDebugFile(name, text.ToString()) is { } path) DebugToolUtil.OpenFile(path);
    }

    public static bool IsObjectShow(EngineObject obj)
    {
        var type = obj.GetType();
        foreach (var shown in SHOW_TYPES)
            if (shown.IsAssignableFrom(type)) return true;
        return false;
    }

    /// <summary>A clip's length, a material's shader, a mesh's vertex count, a texture's format and size; empty for anything else.</summary>
    public static string GetObjectDesc(EngineObject? obj) => obj switch
    {
        AnimationClip c => string.Format(CultureInfo.InvariantCulture, "{0:0.00}s", c.length),
        AudioClip a => string.Format(CultureInfo.InvariantCulture, "{0:0.00}s", a.length),
        Material m => m.shaderName ?? "",
        Mesh m => string.Format(CultureInfo.InvariantCulture, "{0}vs", m.vertexCount),
        Texture2D t => string.Format(CultureInfo.InvariantCulture, "{0} {1}x{2}", t.format, t.width, t.height),
        _ => "",
    };

    public static TypeSample GetOrAddTypeSamples(List<TypeSample> typeSamples, Type type)
    {
        foreach (var t in typeSamples)
            if (t.type == type) return t;
        var added = new TypeSample(type);
        typeSamples.Add(added);
        return added;
    }

    public static Sample GetOrAddSample(List<Sample> samples, string name, string desc)
    {
        foreach (var s in samples)
            if (s.name == name && s.desc == desc) return s;
        var added = new Sample(name, desc);
        samples.Add(added);
        return added;
    }

    public static TimeSample CompareTimeSample(TimeSample earlier, TimeSample later) => new()
    {
        time = later.time,
        count = later.count - earlier.count,
        size = later.size - earlier.size,
        typeSamples = CompareTypeSamples(earlier.typeSamples, later.typeSamples),
    };

    public static List<TypeSample> CompareTypeSamples(List<TypeSample> earlier, List<TypeSample> later)
    {
        var result = new List<TypeSample>();
        foreach (var l in later)
        {
            var entry = new TypeSample(l.type) { count = l.count, size = l.size };
            var e = earlier.Find(x => x.type == l.type);
            if (e is not null)
            {
                entry.count -= e.count;
                entry.size -= e.size;
                entry.samples = CompareSamples(e.samples, l.samples);
            }
            else entry.samples = l.samples.Select(s => new Sample(s.name, s.desc) { count = s.count, size = s.size }).ToList();
            if (entry.samples.Count > 0) result.Add(entry);
        }
        foreach (var e in earlier)
        {
            if (later.Exists(x => x.type == e.type)) continue;
            result.Add(new TypeSample(e.type)
            {
                count = -e.count,
                size = -e.size,
                samples = e.samples.Select(s => new Sample(s.name, s.desc) { count = -s.count, size = -s.size }).ToList(),
            });
        }
        result.Sort();
        return result;
    }

    /// <summary>The rows whose count or size changed, with the change; rows gone show their figures negated.</summary>
    public static List<Sample> CompareSamples(List<Sample> earlier, List<Sample> later)
    {
        var before = new Dictionary<(string, string), Sample>();
        foreach (var a in earlier) before.TryAdd((a.name, a.desc), a);
        var now = new HashSet<(string, string)>();
        var result = new List<Sample>();
        foreach (var b in later)
        {
            now.Add((b.name, b.desc));
            var row = new Sample(b.name, b.desc) { count = b.count, size = b.size };
            if (before.TryGetValue((b.name, b.desc), out var a))
            {
                row.count -= a.count;
                row.size -= a.size;
            }
            if (row.count != 0 || row.size != 0) result.Add(row);
        }
        foreach (var a in earlier)
            if (!now.Contains((a.name, a.desc))) result.Add(new Sample(a.name, a.desc) { count = -a.count, size = -a.size });
        result.Sort();
        return result;
    }
}
