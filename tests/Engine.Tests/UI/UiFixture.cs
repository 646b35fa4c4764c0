using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A screen-pixel root canvas (no camera) with a ray caster and an event system, for UI tests.</summary>
internal static class UiFixture
{
    public static Canvas RootCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var rt = RectTransform.Create(name);
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        rt.gameObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static EventSystem EventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    public static RectTransform Rect(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    public static T Add<T>(RectTransform rt) where T : Component => rt.gameObject.AddComponent<T>();
}

/// <summary>Fingers a test moves by hand.</summary>
internal sealed class FakeTouches : ITouchSource
{
    public readonly List<Touch> Touches = new();
    public int touchCount => Touches.Count;
    public Touch GetTouch(int index) => Touches[index];

    public void Set(TouchPhase phase, Vector2 position, int finger = 0)
    {
        Touches.RemoveAll(t => t.fingerId == finger);
        Touches.Add(new Touch { fingerId = finger, phase = phase, position = position, tapCount = 1 });
    }

    public void Lift() => Touches.Clear();
}
