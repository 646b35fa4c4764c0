using System.Globalization;
using System.Numerics;
using Engine.DevGui;

namespace Framework;

/// <summary>
/// "Profiler/Counter": the counter table's categories on the left and the selected one's counts on the right,
/// largest first. The rows are gathered once a frame, in the layout pass.
/// </summary>
public sealed class DebugCounterPanel : DebugPanel
{
    string? m_Name;
    Vector2 m_ListPosition;
    Vector2 m_ContentPosition;
    readonly List<(string name, int count)> m_Counts = new();

    public string? selectedName { get => m_Name; set => m_Name = value; }
    public IReadOnlyList<(string name, int count)> counts => m_Counts;

    public override void OnGUI()
    {
        if (Gui.current.type == GuiEventType.Layout) Gather();
        GuiLayout.BeginHorizontal(GuiOption.ExpandHeight(true));
        GuiLayout.BeginVertical(Gui.skin.box, GuiOption.Width(250), GuiOption.ExpandHeight(true));
        m_ListPosition = GuiLayout.BeginScrollView(m_ListPosition);
        foreach (var name in Counter.counts.Keys) NameButton(name, Gui.skin.label);
        GuiLayout.EndScrollView();
        GuiLayout.EndVertical();

        GuiLayout.BeginVertical(Gui.skin.box, GuiOption.ExpandHeight(true));
        m_ContentPosition = GuiLayout.BeginScrollView(m_ContentPosition);
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("<b>Name</b>", GuiOption.ExpandWidth(true));
        GuiLayout.Label("<b>Count</b>", GuiOption.Width(100));
        GuiLayout.EndHorizontal();
        foreach (var (name, count) in m_Counts)
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.Label(name, GuiOption.ExpandWidth(true));
            GuiLayout.Label(count.ToString(CultureInfo.InvariantCulture), GuiOption.Width(100));
            GuiLayout.EndHorizontal();
        }
        GuiLayout.EndScrollView();
        GuiLayout.EndVertical();
        GuiLayout.EndHorizontal();
    }

    void Gather()
    {
        m_Counts.Clear();
        if (string.IsNullOrEmpty(m_Name))
            foreach (var first in Counter.counts.Keys) { m_Name = first; break; }
        if (m_Name is null || !Counter.counts.TryGetValue(m_Name, out var items)) return;
        foreach (var (name, count) in items) m_Counts.Add((name, count));
        m_Counts.Sort(static (a, b) => b.count.CompareTo(a.count));
    }

    void NameButton(string name, GuiStyle style)
    {
        if (SelectableButton(name, name == m_Name, style)) m_Name = name;
    }
}
