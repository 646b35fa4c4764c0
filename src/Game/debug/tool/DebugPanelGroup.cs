using Engine.DevGui;
using TQ.Utility;

namespace Framework;

/// <summary>
/// A page holding child pages behind a toolbar of tabs (30 high), placing new pages by a slash-separated path
/// ("A/B" goes under the group A). It forwards enable and disable to every child, enter and leave to the selected one.
/// </summary>
public class DebugPanelGroup : DebugPanel
{
    protected readonly List<DebugPanel> m_Panels = new();
    protected int m_SelectIndex;
    protected string[]? m_ToolbarNames;

    public List<DebugPanel> panels => m_Panels;

    public DebugPanel? selectPanel => m_SelectIndex >= 0 && m_SelectIndex < m_Panels.Count ? m_Panels[m_SelectIndex] : null;

    public string[] toolbarNames
    {
        get
        {
            if (m_ToolbarNames is null) CalcToolbarNames();
            return m_ToolbarNames!;
        }
    }

    public DebugPanel? GetPanelByName(string name)
    {
        foreach (var p in m_Panels)
            if (p.panelName == name) return p;
        return null;
    }

    /// <summary>The page at a slash-separated path below this group; the group itself for an empty path; none when a part is missing or not a group.</summary>
    public DebugPanel? GetPanel(string? path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var parts = path.Split('/');
        DebugPanelGroup group = this;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (group.GetPanelByName(parts[i]) is not DebugPanelGroup next) return null;
            group = next;
        }
        return group.GetPanelByName(parts[^1]);
    }

    public void AddPanel(string path, DebugPanel panel)
    {
        int slash = path.LastIndexOf('/');
        if (slash < 0)
        {
            panel.panelName = path;
            m_Panels.Add(panel);
            m_ToolbarNames = null;
            return;
        }
        panel.panelName = path[(slash + 1)..];
        if (GetPanel(path[..slash]) is DebugPanelGroup parent)
        {
            parent.m_Panels.Add(panel);
            parent.m_ToolbarNames = null;
        }
        else GameLog.LogError(string.Format("add panel {0} failed!", path));
    }

    public virtual void CalcToolbarNames()
    {
        m_ToolbarNames = new string[m_Panels.Count];
        for (int i = 0; i < m_Panels.Count; i++) m_ToolbarNames[i] = string.Format("<b>{0}</b>", m_Panels[i].panelName);
    }

    public virtual void OnToolbarIndex(int index)
    {
        selectPanel?.OnLeave();
        m_SelectIndex = index;
        selectPanel?.OnEnter();
    }

    public override void OnEnable()
    {
        foreach (var p in m_Panels) p.OnEnable();
    }

    public override void OnDisable()
    {
        foreach (var p in m_Panels) p.OnDisable();
    }

    public override void OnEnter() => selectPanel?.OnEnter();

    public override void OnLeave() => selectPanel?.OnLeave();

    public override void OnGUI()
    {
        int index = GuiLayout.Toolbar(m_SelectIndex, toolbarNames, GuiOption.Height(GuiLayout.ToolbarHeight));
        if (index != m_SelectIndex) OnToolbarIndex(index);
        selectPanel?.OnGUI();
    }
}
