using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.UI;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The scripts' helpers: conversions between screen, canvas and world positions, and small object operations.</summary>
public partial class UIManager
{
    /// <summary>The component types scripts may add by name: the program's own page and control types.</summary>
    public static readonly HashSet<Type> addableComponents = new()
    {
        typeof(TQ.Core.UIView), typeof(TQ.Core.LuaUIView), typeof(TQ.Panel.UIButton), typeof(TQ.Panel.UITab),
        typeof(TQ.Panel.UIToggle), typeof(TQ.Panel.UIDropdown), typeof(TQ.Panel.UIInputField), typeof(TQ.Panel.UIItemSplitField), typeof(BleedBehavior),
        typeof(FrameTimeOverlay), typeof(Platform.Tweens.PositionTween), typeof(Brevant.Panel.TouchPan),
        typeof(TQ.Panel.GameObjectGrayState), typeof(TQ.Panel.UIPositionTween), typeof(TQ.Panel.UIScaleTween), typeof(TQ.Panel.UIAlphaTween),
    };

    public bool CheckScreenPointInRectangle(RectTransform rect, Vector2 screenPoint) =>
        RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint, uiCamera);

    public Vector2 ScreenPointToLocalPoint(RectTransform rect, Vector2 screenPoint) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, uiCamera, out var local) ? local : Vector2.Zero;

    /// <summary>Canvas units per screen pixel: the inverse of the scaler's factor for this screen (1 without a scaler).</summary>
    public float canvasUnitsPerPixel
    {
        get
        {
            if (uiRootCanvas is null || canvasScaler is null) return 1;
            float factor = canvasScaler.ScaleFor(new Vector2(Screen.width, Screen.height));
            return factor > 0 ? 1 / factor : 1;
        }
    }

    public Vector2 ScenePositionToCanvasPosition(Vector2 pos) => pos * canvasUnitsPerPixel;

    public Vector2 CanvasPositionToScenePosition(Vector2 pos) => pos / canvasUnitsPerPixel;

    public Vector2 CanvasPositionToWorldPosition(Vector2 pos)
    {
        var screen = CanvasPositionToScenePosition(pos);
        if (uiCamera is not { } camera) return screen;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(world.X, world.Y);
    }

    public Vector2 WorldPositionToCanvasPosition(Vector2 pos)
    {
        var screen = CameraProjection.WorldToScreen(uiCamera, new Vector3(pos, 0));
        return ScenePositionToCanvasPosition(new Vector2(screen.X, screen.Y));
    }

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        if (eventSystem.IsAlive()) eventSystem!.RaycastAll(eventData, results);
        else results.Clear();
    }

    /// <summary>A copy of the template named like it; an object template is activated first.</summary>
    public GameObject? InsObj(EngineObject? template)
    {
        switch (template)
        {
            case Prefab prefab:
                return prefab.Instantiate();
            case GameObject go when go.IsAlive():
                SetActive(go, true);
                var copy = Instantiate(go);
                copy.name = go.name;
                return copy;
            default:
                return null;
        }
    }

    /// <summary>Only ever activates: an active object, or a false <paramref name="active"/>, changes nothing.</summary>
    public void SetActive(GameObject? go, bool active)
    {
        if (active && go.IsAlive() && !go!.activeSelf) go.SetActive(true);
    }

    /// <summary>Adds a component named by its class; only the page and control types of the allow-list qualify.</summary>
    public Component? AddComponent(string name, GameObject? go)
    {
        if (!go.IsAlive()) return null;
        var type = addableComponents.FirstOrDefault(t => t.Name == name || t.FullName == name);
        if (type is null)
        {
            GameLog.LogError($"{TAG}.AddComponent: \"{name}\" is not a component scripts may add");
            return null;
        }
        return go!.AddComponent(type);
    }

    /// <summary>Same name, same child count, and every child pair at the same index the same by this test.</summary>
    public static bool CheckGameObjectSame(GameObject? first, GameObject? second)
    {
        if (!first.IsAlive() || !second.IsAlive()) return false;
        if (first!.name != second!.name) return false;
        var a = first.transform;
        var b = second.transform;
        if (a.childCount != b.childCount) return false;
        for (int i = 0; i < a.childCount; i++)
            if (!CheckGameObjectSame(a.GetChild(i).gameObject, b.GetChild(i).gameObject)) return false;
        return true;
    }

    /// <summary>The first form against the object stored under <paramref name="path"/> in the asset pool; false without one.</summary>
    public bool CheckGameObjectSame(GameObject? go, string path) =>
        assetPool.TryGetValue(path, out var stored) && CheckGameObjectSame(go, stored as GameObject);

    /// <summary>Template objects by asset path, kept by the UI pools.</summary>
    public readonly Dictionary<string, EngineObject> assetPool = new(StringComparer.Ordinal);
}
