using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TQ.Panel;

namespace TQ.Utility;

/// <summary>
/// The first scene's own small canvas "InitLogo" that the boot assembly loader uses before any manager exists: the
/// time-out box "MessageBox" (Panel/ContentLabel, Panel/Grid/LButton/LLabel, Panel/Grid/RButton/RLabel), the hint
/// "TextTip" shown while it downloads, and the hidden "CheatPanel" with its four arrows and the flag area. Everything
/// starts hidden (scale zero).
/// </summary>
public static class BootLogo
{
    public const string TipText = "正在检查更新...";

    public static GameObject Create()
    {
        UIFontsEnsure();
        var root = RectTransform.Create(HotFix.LogoRoot);
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        var scaler = root.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = 1;
        root.gameObject.AddComponent<GraphicRaycaster>();

        var box = Node("MessageBox", root, new Vector2(1920, 1080), Vector2.Zero);
        box.localScale = Vector3.Zero;
        Panel(box, new Vector2(1920, 1080), new Color(0, 0, 0, 0.6f));
        var panel = Node("Panel", box, new Vector2(900, 420), Vector2.Zero);
        Panel(panel, new Vector2(900, 420), new Color(0.15f, 0.17f, 0.23f, 1));
        Label(Node("ContentLabel", panel, new Vector2(860, 200), new Vector2(0, 80)), 40);
        var grid = Node("Grid", panel, new Vector2(860, 120), new Vector2(0, -120));
        Button(grid, "LButton", "LLabel", new Vector2(-220, 0));
        Button(grid, "RButton", "RLabel", new Vector2(220, 0));

        var tip = Node("TextTip", root, new Vector2(1200, 60), new Vector2(0, -440));
        tip.localScale = Vector3.Zero;
        Label(tip, 32).text = TipText;

        var cheat = Node("CheatPanel", root, new Vector2(1920, 1080), Vector2.Zero);
        cheat.localScale = Vector3.Zero;
        var arrows = Node("ButtonArea", cheat, new Vector2(600, 600), new Vector2(-600, 0));
        Button(arrows, "UpBtn", "Text", new Vector2(0, 200)).text = "↑";
        Button(arrows, "DownBtn", "Text", new Vector2(0, -200)).text = "↓";
        Button(arrows, "LeftBtn", "Text", new Vector2(-200, 0)).text = "←";
        Button(arrows, "RightBtn", "Text", new Vector2(200, 0)).text = "→";
        var flags = Node("FlagArea", cheat, new Vector2(400, 800), new Vector2(400, 0));
        flags.localScale = Vector3.Zero;
        flags.gameObject.AddComponent<VerticalLayoutGroup>();
        var template = Button(flags, "tmpBtn", "Text", Vector2.Zero);
        template.transform.parent!.localScale = Vector3.Zero;
        return root.gameObject;
    }

    static void UIFontsEnsure() => TQ.Mgr.UIFonts.EnsureDefault();

    static RectTransform Node(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var node = RectTransform.Create(name, parent);
        node.sizeDelta = size;
        node.anchoredPosition = position;
        return node;
    }

    static void Panel(RectTransform node, Vector2 size, Color color)
    {
        var image = node.gameObject.AddComponent<Image>();
        image.color = color;
        node.sizeDelta = size;
    }

    static Text Label(RectTransform node, int size)
    {
        var text = node.gameObject.AddComponent<Text>();
        text.fontSize = size;
        text.alignment = TextAnchor.MiddleCenter;
        text.supportRichText = true;
        text.color = new Color(1, 1, 1, 1);
        return text;
    }

    /// <summary>A button with its label child; gives the label.</summary>
    static Text Button(Transform parent, string name, string labelName, Vector2 position)
    {
        var node = Node(name, parent, new Vector2(320, 100), position);
        Panel(node, new Vector2(320, 100), new Color(0.25f, 0.3f, 0.42f, 1));
        node.gameObject.AddComponent<UIButton>();
        return Label(Node(labelName, node, new Vector2(300, 90), Vector2.Zero), 36);
    }
}
