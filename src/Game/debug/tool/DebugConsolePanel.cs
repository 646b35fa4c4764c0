using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.DevGui;
using TQ.Utility;

namespace Framework;

/// <summary>
/// The "Console" tab: the engine's log messages heard on the main thread while the tool is enabled, coloured by kind,
/// filtered and collapsed, the selected one's stack trace (a script's message: its Lua traceback) with a copy button, saving the shown list, and a line of
/// Lua run in the game's interpreter (development builds only). It keeps the last <see cref="MaxNodes"/> messages and
/// counts repeats as they arrive, so drawing costs the rows in view and not the whole list.
/// </summary>
public class DebugConsolePanel : DebugPanel
{
    public static readonly string STACK_TRACEBACK = "\nstack traceback:";
    public const string INPUT_NAME = "DebugConsolePanel.Input";
    public const int MaxNodes = 10000;
    /// <summary>Height of one row of the list, in the tool's units.</summary>
    public const float RowHeight = 26;

    /// <summary>
    /// One message. Messages collapse on their type, text and Lua traceback: the engine's stack of a message is shown
    /// but not compared, since the binding layer's frames under one script line differ from call to call.
    /// </summary>
    public sealed class Node
    {
        public readonly LogType type;
        public readonly string message;
        public readonly string stackTrace;
        /// <summary>Whether <see cref="stackTrace"/> is a Lua traceback (a script's message).</summary>
        public readonly bool fromLua;

        public Node(LogType type, string message, string stackTrace, bool fromLua = false)
        {
            this.type = type;
            this.message = message ?? "";
            this.stackTrace = stackTrace ?? "";
            this.fromLua = fromLua;
        }

        string LuaTrace => fromLua ? stackTrace : "";

        public override bool Equals(object? obj) =>
            obj is Node n && n.type == type && n.fromLua == fromLua && string.Equals(n.message, message, StringComparison.Ordinal)
            && string.Equals(n.LuaTrace, LuaTrace, StringComparison.Ordinal);

        public override int GetHashCode() => HashCode.Combine(type, StringComparer.Ordinal.GetHashCode(message), StringComparer.Ordinal.GetHashCode(LuaTrace));
    }

    // One distinct message with how many of the kept messages equal it; the distinct ones in order of first arrival.
    sealed class Group(Node node)
    {
        public readonly Node node = node;
        public int count;
    }

    public bool m_AutoScroll;
    public bool m_Collapse = true;
    public bool m_InfoFilter;
    public bool m_WarningFilter;
    public bool m_ErrorFilter = true;
    int m_InfoCount, m_WarningCount, m_ErrorCount;
    Vector2 m_LogScrollPosition, m_StackScrollPosition;
    public string m_Input = "";
    readonly Queue<Node> m_Nodes = new();
    readonly Dictionary<Node, Group> m_Groups = new();
    readonly List<Group> m_GroupOrder = new();
    int m_DeadGroups;
    public Node? m_SelectNode;
    bool m_Listening;
    // The rows of the last layout pass, reused by the repaint pass of the same frame.
    readonly List<(Node node, int count)> m_Rows = new();
    GuiStyle? m_SelectedStyle;

    public int infoCount => m_InfoCount;
    public int warningCount => m_WarningCount;
    public int errorCount => m_ErrorCount;
    public int nodeCount => m_Nodes.Count;

    /// <summary>The rows shown now, with their repeat counts (1 when not collapsing), oldest first.</summary>
    public List<(Node node, int count)> VisibleRows()
    {
        var rows = new List<(Node, int)>();
        CollectRows(rows);
        return rows;
    }

    void CollectRows(List<(Node node, int count)> rows)
    {
        rows.Clear();
        if (m_Collapse)
        {
            foreach (var g in m_GroupOrder)
                if (g.count > 0 && CheckLogType(g.node)) rows.Add((g.node, g.count));
        }
        else
            foreach (var n in m_Nodes)
                if (CheckLogType(n)) rows.Add((n, 1));
    }

    public override void OnEnable()
    {
        if (m_Listening) return;
        m_Listening = true;
        Log.MainThreadMessageReceived += OnLog;
    }

    public override void OnDisable()
    {
        if (!m_Listening) return;
        m_Listening = false;
        Log.MainThreadMessageReceived -= OnLog;
    }

    public void OnLog(string condition, string stackTrace, LogType type)
    {
        condition ??= "";
        int p = condition.IndexOf(STACK_TRACEBACK, StringComparison.Ordinal);
        bool fromLua = true;
        if (p >= 0)
        {
            stackTrace = condition[(p + 1)..];
            condition = condition[..p];
        }
        else if (DebugToolUtil.LuaTraceback() is { } trace) stackTrace = trace;
        else fromLua = false;
        var node = new Node(type, condition, stackTrace, fromLua);
        m_Nodes.Enqueue(node);
        if (!m_Groups.TryGetValue(node, out var group))
        {
            m_Groups[node] = group = new Group(node);
            m_GroupOrder.Add(group);
        }
        group.count++;
        if (m_Nodes.Count > MaxNodes) Drop(m_Nodes.Dequeue());
        switch (type)
        {
            case LogType.Warning: m_WarningCount++; break;
            case LogType.Info: m_InfoCount++; break;
            default: m_ErrorCount++; break;
        }
    }

    // The oldest message goes; its group goes with its last copy, and the order list is compacted now and then.
    void Drop(Node oldest)
    {
        var group = m_Groups[oldest];
        if (--group.count > 0) return;
        m_Groups.Remove(oldest);
        if (ReferenceEquals(m_SelectNode, oldest)) m_SelectNode = null;
        if (++m_DeadGroups > 64 && m_DeadGroups > m_GroupOrder.Count / 2)
        {
            m_GroupOrder.RemoveAll(g => g.count == 0);
            m_DeadGroups = 0;
        }
    }

    public void Clear()
    {
        m_Nodes.Clear();
        m_Groups.Clear();
        m_GroupOrder.Clear();
        m_DeadGroups = 0;
        m_SelectNode = null;
        m_InfoCount = m_WarningCount = m_ErrorCount = 0;
    }

    public bool CheckLogType(Node node) => node.type switch
    {
        LogType.Warning => m_WarningFilter,
        LogType.Info => m_InfoFilter,
        _ => m_ErrorFilter,
    };

    public static string GetLogString(Node node) => node.type switch
    {
        LogType.Warning => "<color=#FFFF00>" + node.message + "</color>",
        LogType.Info => "<color=#FFFFFF>" + node.message + "</color>",
        _ => "<color=#FF0000>" + node.message + "</color>",
    };

    /// <summary>
    /// Writes the messages that pass the filters to "Console_yyyyMMdd_HHmmss.txt" in the debug folder and opens it;
    /// gives the file's path, or none when it could not be written (logged).
    /// </summary>
    public string? Save()
    {
        var text = new StringBuilder();
        foreach (var n in m_Nodes)
            if (CheckLogType(n)) text.Append(n.message).Append('\n');
        try
        {
            var path = debugDir + "Console_" + DateTime.Now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".txt";
            File.WriteAllText(path, text.ToString());
            DebugToolUtil.OpenFile(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError($"DebugConsolePanel.Save: the console was not saved: {e.Message}");
            return null;
        }
    }

    /// <summary>Runs the input as a Lua chunk and empties it; refused outside development builds.</summary>
    public void Enter()
    {
        if (string.IsNullOrEmpty(m_Input)) return;
        if (!App.isDevelopmentBuild)
        {
            GameLog.LogWarning("DebugConsolePanel.Enter: Lua input runs only in development builds");
            return;
        }
        // The host logs a failing chunk as an error; its text stays in the input to be mended.
        if (DebugToolUtil.LuaDoString(m_Input) is null) return;
        m_Input = "";
    }

    public override void OnGUI()
    {
        GuiLayout.BeginHorizontal();
        var h = GuiOption.Height(30);
        if (GuiLayout.Button("Clear All", h)) Clear();
        if (GuiLayout.Button("Save", h)) Save();
        m_Collapse = GuiLayout.Toggle(m_Collapse, "Collapse", Gui.skin.button, h);
        m_InfoFilter = GuiLayout.Toggle(m_InfoFilter, string.Format("Info Filter({0})", m_InfoCount), Gui.skin.button, h);
        m_WarningFilter = GuiLayout.Toggle(m_WarningFilter, string.Format("Warning Filter({0})", m_WarningCount), Gui.skin.button, h);
        m_ErrorFilter = GuiLayout.Toggle(m_ErrorFilter, string.Format("Error Filter({0})", m_ErrorCount), Gui.skin.button, h);
        GuiLayout.EndHorizontal();

        DrawList();
        DrawDetail();

        GuiLayout.BeginHorizontal();
        Gui.SetNextControlName(INPUT_NAME);
        m_Input = GuiLayout.TextArea(m_Input);
        if (GuiLayout.Button("Enter", GuiOption.Width(100))) Enter();
        GuiLayout.EndHorizontal();

        if (Gui.current.type == GuiEventType.Repaint && Gui.current.KeyUp(Key.Enter))
        {
            if (Gui.GetNameOfFocusedControl() == INPUT_NAME)
            {
                Enter();
                Gui.FocusControl("");
            }
            else Gui.FocusControl(INPUT_NAME);
        }
    }

    /// <summary>How many rows fit the list's view; the rest are stood in for by gaps.</summary>
    public float listViewHeight = 400;

    void DrawList()
    {
        bool layout = Gui.current.type == GuiEventType.Layout;
        if (layout) CollectRows(m_Rows);
        GuiLayout.BeginVertical(Gui.skin.box);
        if (m_AutoScroll) m_LogScrollPosition.Y = float.MaxValue;
        m_LogScrollPosition = GuiLayout.BeginScrollView(m_LogScrollPosition, GuiOption.Height(listViewHeight));
        int total = m_Rows.Count;
        float scroll = Math.Clamp(m_LogScrollPosition.Y, 0, Math.Max(0, total * RowHeight));
        int first = Math.Min(total, (int)(scroll / RowHeight));
        int last = Math.Min(total, first + (int)(listViewHeight / RowHeight) + 2);
        if (first > 0) GuiLayout.Space(first * RowHeight);
        var label = Gui.skin.label;
        for (int i = first; i < last; i++)
        {
            var (node, count) = m_Rows[i];
            bool selected = ReferenceEquals(node, m_SelectNode) || (m_SelectNode is not null && m_Collapse && node.Equals(m_SelectNode));
            var style = label;
            if (selected)
            {
                Gui.backgroundColor = new Color32(128, 128, 128, 255);
                style = m_SelectedStyle ??= SelectedStyle(label);
            }
            var text = GetLogString(node);
            var rect = GuiLayout.GetRect(0, RowHeight, GuiOption.ExpandWidth(true), GuiOption.Height(RowHeight));
            if (Gui.Button(rect, text, style)) m_SelectNode = node;
            Gui.backgroundColor = Color32.white;
            if (count >= 2)
            {
                var badge = count.ToString(CultureInfo.InvariantCulture);
                var size = Gui.CalcSize(badge, Gui.skin.box);
                Gui.Box(new Rect(rect.xMax - size.X, rect.y, size.X, rect.height), badge);
            }
        }
        if (last < total) GuiLayout.Space((total - last) * RowHeight);
        GuiLayout.EndScrollView();
        GuiLayout.EndVertical();
    }

    static GuiStyle SelectedStyle(GuiStyle label)
    {
        var s = label.Clone();
        s.background = GuiBackground.White;
        return s;
    }

    void DrawDetail()
    {
        GuiLayout.BeginVertical(Gui.skin.box);
        m_StackScrollPosition = GuiLayout.BeginScrollView(m_StackScrollPosition, GuiOption.Height(120));
        if (m_SelectNode is { } node)
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.Label(GetLogString(node));
            if (GuiLayout.Button("COPY", GuiOption.Width(60), GuiOption.Height(30))) Copy();
            GuiLayout.EndHorizontal();
            GuiLayout.Label(node.stackTrace);
        }
        GuiLayout.EndScrollView();
        GuiLayout.EndVertical();
    }

    /// <summary>Puts the selected message, a blank line and its stack trace on the clipboard.</summary>
    public void Copy()
    {
        if (m_SelectNode is { } node) Gui.systemCopyBuffer = string.Format("{0}\n\n{1}", node.message, node.stackTrace);
    }
}
