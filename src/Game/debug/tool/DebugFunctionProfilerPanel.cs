using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.DevGui;

namespace Framework;

/// <summary>
/// "Profiler/Function": the function profiler's records of one sample name, filtered by their detail text, sorted by
/// any column (larger first, total time at first) under a Total row that sums the kept records, at most
/// <see cref="MaxRows"/> rows on screen; "Save" writes the shown table whole as Markdown, "Save All" every name's,
/// "Clear" drops every record and empties the table. Rows are rebuilt on every GUI event.
/// </summary>
public sealed class DebugFunctionProfilerPanel : DebugPanel
{
    public const int MaxRows = 110;
    public const string TotalInfo = "Total";

    string? m_Name;
    string m_Filter = "";
    Vector2 m_ListPosition;
    Vector2 m_ContentPosition;
    readonly List<FunctionProfiler.Record> m_Records = new();
    readonly List<FunctionProfiler.Record> m_Scratch = new();
    Comparison<FunctionProfiler.Record> m_CompareFunc = SortByTotalTime;

    public string? selectedName { get => m_Name; set => m_Name = value; }
    public string filter { get => m_Filter; set => m_Filter = value ?? ""; }
    public IReadOnlyList<FunctionProfiler.Record> records => m_Records;

    public override void OnGUI()
    {
        RefreshRecords();
        GuiLayout.BeginHorizontal(GuiOption.ExpandHeight(true));
        GuiLayout.BeginVertical(GuiOption.Width(250), GuiOption.ExpandHeight(true));
        if (GuiLayout.Button("Clear", GuiOption.Height(30)))
        {
            FunctionProfiler.ClearAll();
            m_Records.Clear();
        }
        GuiLayout.BeginVertical(Gui.skin.box, GuiOption.ExpandHeight(true));
        m_ListPosition = GuiLayout.BeginScrollView(m_ListPosition);
        foreach (var name in FunctionProfiler.name2Records.Keys) NameButton(name, Gui.skin.label);
        GuiLayout.EndScrollView();
        GuiLayout.EndVertical();
        GuiLayout.EndVertical();

        GuiLayout.BeginVertical(Gui.skin.box, GuiOption.ExpandHeight(true));
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Search", GuiOption.Width(60));
        m_Filter = GuiLayout.TextField(m_Filter, GuiOption.Width(200));
        GuiLayout.FlexibleSpace();
        if (GuiLayout.Button("Save", GuiOption.Width(120))) Save();
        if (GuiLayout.Button("Save All", GuiOption.Width(120))) SaveAll();
        GuiLayout.EndHorizontal();

        GuiLayout.BeginHorizontal();
        GuiLayout.Space(4);
        GuiLayout.Label("<b>Name</b>", GuiOption.ExpandWidth(true));
        if (GuiLayout.Button("<b>Count</b>", Gui.skin.label, GuiOption.Width(120))) m_CompareFunc = SortByCount;
        if (GuiLayout.Button("<b>TotalTime ms</b>", Gui.skin.label, GuiOption.Width(120))) m_CompareFunc = SortByTotalTime;
        if (GuiLayout.Button("<b>AvarageTime ms</b>", Gui.skin.label, GuiOption.Width(120))) m_CompareFunc = SortByAvarageTime;
        if (GuiLayout.Button("<b>MaxTime ms</b>", Gui.skin.label, GuiOption.Width(120))) m_CompareFunc = SortByMaxTime;
        GuiLayout.Space(20);
        GuiLayout.EndHorizontal();

        m_ContentPosition = GuiLayout.BeginScrollView(m_ContentPosition);
        int rows = Math.Min(MaxRows, m_Records.Count);
        for (int i = 0; i < rows; i++)
        {
            var r = m_Records[i];
            GuiLayout.BeginHorizontal();
            GuiLayout.Label(r.info, GuiOption.ExpandWidth(true));
            GuiLayout.Label(r.count.ToString(CultureInfo.InvariantCulture), GuiOption.Width(120));
            GuiLayout.Label(GetTimeText(r.totalTime), GuiOption.Width(120));
            GuiLayout.Label(GetTimeText(Average(r)), GuiOption.Width(120));
            GuiLayout.Label(GetTimeText(r.maxTime), GuiOption.Width(120));
            GuiLayout.EndHorizontal();
        }
        GuiLayout.EndScrollView();
        GuiLayout.EndVertical();
        GuiLayout.EndHorizontal();
    }

    /// <summary>The selected name's rows; the first name becomes the selection when there is none. A name no longer recorded keeps the rows.</summary>
    public void RefreshRecords()
    {
        foreach (var (name, byInfo) in FunctionProfiler.name2Records)
        {
            m_Name ??= name;
            if (name != m_Name) continue;
            GetRecords(byInfo, m_Filter, m_Records);
            return;
        }
    }

    /// <summary>Fills <paramref name="result"/> with a Total row and the records whose info passes the filter; a record with an empty info counts in the Total only.</summary>
    public void GetRecords(IEnumerable<KeyValuePair<string, FunctionProfiler.Record>> records, string filter, List<FunctionProfiler.Record> result) =>
        GetRecords(m_Name ?? "", records, filter, result, m_CompareFunc);

    static void GetRecords(string name, IEnumerable<KeyValuePair<string, FunctionProfiler.Record>> records, string filter,
        List<FunctionProfiler.Record> result, Comparison<FunctionProfiler.Record> compare)
    {
        var total = new FunctionProfiler.Record(name, TotalInfo);
        result.Clear();
        result.Add(total);
        foreach (var (_, record) in records)
        {
            if (!CheckFilter(record, filter)) continue;
            if (record.info.Length > 0) result.Add(record);
            total.count += record.count;
            total.totalTime += record.totalTime;
            if (record.maxTime > total.maxTime) total.maxTime = record.maxTime;
        }
        result.Sort(compare);
    }

    void NameButton(string name, GuiStyle style)
    {
        if (SelectableButton(name, name == m_Name, style)) m_Name = name;
    }

    public void Save()
    {
        var text = new StringBuilder();
        SaveRecords(text, m_Name ?? "", m_Filter, m_Records);
        SaveFile(text);
    }

    public void SaveAll()
    {
        var text = new StringBuilder();
        foreach (var (name, byInfo) in FunctionProfiler.name2Records)
        {
            GetRecords(name, byInfo, "", m_Scratch, m_CompareFunc);
            SaveRecords(text, name, "", m_Scratch);
        }
        m_Scratch.Clear();
        SaveFile(text);
    }

    public void SaveFile(StringBuilder text)
    {
        if (WriteDebugFile("FunctionProfiler_" + FileTime() + ".md", text.ToString()) is { } path) DebugToolUtil.OpenFile(path);
    }

    /// <summary>Seconds as milliseconds with two decimals.</summary>
    public static string GetTimeText(float time) => (time * 1000).ToString("0.00", CultureInfo.InvariantCulture);

    // A row without runs (a Total that kept nothing) averages to zero.
    static float Average(FunctionProfiler.Record r) => r.count > 0 ? r.totalTime / r.count : 0f;

    public static int SortByCount(FunctionProfiler.Record a, FunctionProfiler.Record b) => b.count.CompareTo(a.count);
    public static int SortByTotalTime(FunctionProfiler.Record a, FunctionProfiler.Record b) => b.totalTime.CompareTo(a.totalTime);
    public static int SortByAvarageTime(FunctionProfiler.Record a, FunctionProfiler.Record b) => Average(b).CompareTo(Average(a));
    public static int SortByMaxTime(FunctionProfiler.Record a, FunctionProfiler.Record b) => b.maxTime.CompareTo(a.maxTime);

    /// <summary>
    /// One Markdown section: a heading with the name (and the filter, when there is one), then every row of
    /// <paramref name="records"/>, which the page filtered already; the Total row is written whenever it is shown.
    /// </summary>
    public static void SaveRecords(StringBuilder text, string name, string filter, List<FunctionProfiler.Record> records)
    {
        text.Append("***\n## ").Append(name);
        if (filter.Length > 0) text.Append(", Filter:").Append(filter);
        text.Append("\n| Name | Count | TotalTime ms | AvarageTime ms | MaxTime ms |\n| - | - | - | - | - |\n");
        foreach (var r in records)
            text.AppendFormat(CultureInfo.InvariantCulture, "| {0} | {1} | {2} | {3} | {4} |\n",
                r.info, r.count, GetTimeText(r.totalTime), GetTimeText(Average(r)), GetTimeText(r.maxTime));
    }

    /// <summary>True when the filter is empty or the record's info holds it, ignoring case.</summary>
    public static bool CheckFilter(FunctionProfiler.Record record, string filter) =>
        filter.Length == 0 || record.info.Contains(filter, StringComparison.OrdinalIgnoreCase);
}
