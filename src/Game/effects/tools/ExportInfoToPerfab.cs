/*
 * Runs a test action supplied from outside and draws a small on-screen panel for it. Both the S
 * key in OnUpdate and the button in OnGUI end in StartTest, which needs startTestAction to be
 * assigned beforehand and otherwise just logs an error. OnUpdate also keeps deltaTime current,
 * which OnGUI then formats through FrameText.
 */
using Engine;
using Engine.DevGui;
using TQ.Utility;

namespace Framework;

/// <summary>
/// The launcher of a skill-effect test run: S or its button runs the registered test, and a label shows the
/// smoothed frame time. Waking, it hides the grandchildren of <see cref="editorCtrlObj"/>.
/// </summary>
public class ExportInfoToPerfab : Script
{
    public const string NotRegistered = "测试方法未注册,选中ExportDataRoot对象自动注册或者可以点击ExportDataRoot右边属性界面按钮测试";

    public GameObject? pilihuixuanzhanPathObj;
    public GameObject? editorCtrlObj;
    public GameObject? weaponObj;
    [NonSerialized] public Action? startTestAction;
    public float deltaTime;
    public float startTestTime;
    GuiStyle? _labelStyle;

    /// <summary>The label's text for a smoothed frame time.</summary>
    public static string FrameText(float deltaTime) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000, 1 / deltaTime);

    protected override void OnWake()
    {
        if (editorCtrlObj is null) return;
        var ctrl = editorCtrlObj.transform;
        for (int i = 0; i < ctrl.childCount; i++)
        {
            var child = ctrl.GetChild(i);
            for (int j = 0; j < child.childCount; j++) child.GetChild(j).gameObject.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        // Moves a tenth of the way towards the newest frame time, so single spikes are damped:
        // from 0, steady 20 ms frames give 2 ms, then 3.8 ms, and approach 20.
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (Input.GetKeyDown(Key.S)) StartTest();
    }

    void StartTest()
    {
        if (startTestAction is null)
        {
            GameLog.LogError(NotRegistered);
            return;
        }
        // Set before the action runs, so the panel shows the start even if the action throws.
        startTestTime = Time.time;
        startTestAction();
    }

    protected override void OnGUI()
    {
        int h = Screen.height * 2 / 100;
        // The style is rebuilt when the font size changes, which is 2% of the screen height (1080
        // gives 21); cloning keeps the skin's shared label unchanged.
        if (_labelStyle is null || _labelStyle.fontSize != h)
        {
            _labelStyle = Gui.skin.label.Clone();
            _labelStyle.alignment = Engine.UI.TextAnchor.UpperLeft;
            _labelStyle.fontSize = h;
            _labelStyle.textColor = new Color32(255, 255, 255, 255);
        }
        var style = _labelStyle;
        Gui.Label(new Rect(0, 0, Screen.width, h), FrameText(deltaTime), style);
        if (Gui.Button(new Rect(20, 40, 80, 20), "开始测试")) StartTest();
        Gui.TextField(new Rect(200, 40, 300, 20), "按S也可以运行开始测试");
        Gui.TextField(new Rect(200, 60, 300, 20), "当前时间:" + Time.time);
        Gui.TextField(new Rect(200, 80, 300, 20), "开始测试时间:" + startTestTime);
    }
}
