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

    /// <summary>The time-out box's buttons: retry in slate, quit in amber, so the two read apart at a glance.</summary>
    public static readonly Color RetryColour = new(0.36f, 0.4f, 0.48f, 1), QuitColour = new(0.88f, 0.56f, 0.14f, 1);
    static readonly Color ArrowColour = new(0.25f, 0.3f, 0.42f, 1);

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
        Button(grid, "LButton", "LLabel", new Vector2(-220, 0), RetryColour);
        Button(grid, "RButton", "RLabel", new Vector2(220, 0), QuitColour);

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

    static Color Scaled(Color c, float by) => new(Math.Min(1, c.r * by), Math.Min(1, c.g * by), Math.Min(1, c.b * by), c.a);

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

    /// <summary>
    /// A button with its label child; gives the label. The button tints its image by state, so its colours are the
    /// button's own: left at the default white, the white label would vanish on a white face.
    /// </summary>
    static Text Button(Transform parent, string name, string labelName, Vector2 position, Color? colour = null)
    {
        var face = colour ?? ArrowColour;
        var node = Node(name, parent, new Vector2(320, 100), position);
        Panel(node, new Vector2(320, 100), face);
        var button = node.gameObject.AddComponent<UIButton>();
        button.normalColor = face;
        button.highlightedColor = Scaled(face, 1.15f);
        button.pressedColor = Scaled(face, 0.8f);
        button.disabledColor = Scaled(face, 0.6f);
        // The button tinted its image with the default white as it woke; the face is put back under the new colours.
        node.gameObject.GetComponent<Image>()!.color = face;
        return Label(Node(labelName, node, new Vector2(300, 90), Vector2.Zero), 36);
    }
}
