using Engine;
using Engine.DevGui;
using TQ.Utility;

namespace TQ.Profiler;

/// <summary>
/// The load-profiling mode's notice on the screen: every piece the mode needs and did not find (its scene, the bundle
/// manifest, the avatar data) is named in a red line over the picture, since this mode replaces the normal start and
/// a developer would otherwise face a black screen with the reason in the log only. Lives on a kept object.
/// </summary>
public sealed class ProfilerNotice : Script
{
    public const string ObjectName = "ProfilerNotice";
    public const float LineHeight = 34;

    readonly List<string> _lines = new();
    GuiStyle? _style;

    /// <summary>The lines shown, in the order the pieces were found missing.</summary>
    public IReadOnlyList<string> lines => _lines;

    /// <summary>Logs that <paramref name="piece"/> is missing and names it on the screen (once per piece).</summary>
    public static ProfilerNotice Name(string piece)
    {
        var line = "load profiler: missing " + piece;
        GameLog.LogError(line);
        var go = GameObject.Find(ObjectName);
        if (go is null)
        {
            go = new GameObject(ObjectName);
            EngineObject.KeepAcrossScenes(go);
        }
        var notice = go.GetComponent<ProfilerNotice>() ?? go.AddComponent<ProfilerNotice>();
        if (!notice._lines.Contains(line)) notice._lines.Add(line);
        return notice;
    }

    protected override void OnGUI()
    {
        if (_lines.Count == 0) return;
        _style ??= new GuiStyle { fontSize = 24, background = GuiBackground.None, wordWrap = true, textColor = new Color32(255, 80, 80, 255) };
        float width = Screen.width - 40, y = Screen.height / 3f;
        Gui.Box(new Rect(10, y - 8, width + 20, _lines.Count * LineHeight + 16), "");
        foreach (var line in _lines)
        {
            Gui.Label(new Rect(20, y, width, LineHeight), line, _style);
            y += LineHeight;
        }
    }
}
