using System.Globalization;
using System.Numerics;
using Engine;
using Engine.DevGui;

namespace Framework;

/// <summary>
/// The shape of the asset and bundle pages: the live tasks of a manager's map whose path holds the search text,
/// <see cref="PageSize"/> to a page, each coloured by its state with the number of request handles holding it, and
/// the details of the selected one. A selection whose task has left the map is dropped.
/// </summary>
public abstract class DebugTaskListPanel<TTask> : DebugPanel where TTask : BaseTask
{
    public const int PageSize = 100;

    public static readonly Color32 Loading = new(255, 255, 0, 255), Failed = new(255, 0, 0, 255),
        CacheOnly = new(128, 128, 128, 255), InUse = new(0, 255, 0, 255);

    protected Vector2 m_ScrollPosition;
    protected TTask? m_SelectedTask;
    protected int m_Page;
    protected string m_Filter = "";
    protected readonly List<TTask> m_Taskes = new();

    public TTask? selectedTask { get => m_SelectedTask; set => m_SelectedTask = value; }
    public int page { get => m_Page; set => m_Page = value; }
    public string filter { get => m_Filter; set => m_Filter = value ?? ""; }
    public IReadOnlyList<TTask> listed => m_Taskes;

    protected abstract string Header { get; }
    protected abstract IEnumerable<TTask> Tasks { get; }
    protected abstract void DrawDetails(TTask task);

    /// <summary>Yellow while loading, red after an error, grey when only its cache holds it, else green.</summary>
    public static Color32 StateColor(BaseTask task) =>
        !task.isDone ? Loading : task.isError ? Failed : task.refCount < 2 ? CacheOnly : InUse;

    /// <summary>The index of the last page: one page for up to <see cref="PageSize"/> tasks, and for none.</summary>
    public static int LastPage(int count) => count == 0 ? 0 : (count - 1) / PageSize;

    public override void OnGUI()
    {
        m_Taskes.Clear();
        bool selectionListed = false;
        foreach (var task in Tasks)
        {
            if (ReferenceEquals(task, m_SelectedTask)) selectionListed = true;
            if (task.path.Contains(m_Filter, StringComparison.Ordinal)) m_Taskes.Add(task);
        }
        if (!selectionListed) m_SelectedTask = null;

        GuiLayout.BeginHorizontal(GuiOption.ExpandHeight(true));
        GuiLayout.BeginVertical(GuiOption.Width(600), GuiOption.ExpandHeight(true));
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(string.Format(CultureInfo.InvariantCulture, Header, m_Taskes.Count));
        GuiLayout.FlexibleSpace();
        GuiLayout.Label("Search");
        m_Filter = GuiLayout.TextField(m_Filter, GuiOption.Width(100));
        int last = LastPage(m_Taskes.Count);
        if (GuiLayout.Button("<", GuiOption.Width(100)) && m_Page > 0) m_Page--;
        m_Page = Math.Clamp(m_Page, 0, last);
        GuiLayout.Label(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", m_Page + 1, last + 1));
        if (GuiLayout.Button(">", GuiOption.Width(100)) && m_Page < last) m_Page++;
        GuiLayout.EndHorizontal();

        GuiLayout.BeginVertical(Gui.skin.box, GuiOption.ExpandHeight(true));
        m_ScrollPosition = GuiLayout.BeginScrollView(m_ScrollPosition);
        int end = Math.Min(m_Page * PageSize + PageSize, m_Taskes.Count);
        for (int i = m_Page * PageSize; i < end; i++)
        {
            var task = m_Taskes[i];
            Gui.contentColor = StateColor(task);
            var text = string.Format(CultureInfo.InvariantCulture, "{0}[{1}]", task.path, task.refCount - 1);
            if (SelectableButton(text, ReferenceEquals(task, m_SelectedTask), Gui.skin.label)) m_SelectedTask = task;
            Gui.contentColor = Color32.white;
        }
        GuiLayout.EndScrollView();
        GuiLayout.EndVertical();
        GuiLayout.EndVertical();

        GuiLayout.BeginVertical(GuiOption.ExpandHeight(true));
        GuiLayout.Label("<b>Infomation</b>");
        GuiLayout.BeginVertical(Gui.skin.box);
        if (m_SelectedTask is { } selected) DrawDetails(selected);
        GuiLayout.FlexibleSpace();
        GuiLayout.EndVertical();
        GuiLayout.EndVertical();
        GuiLayout.EndHorizontal();
    }
}
