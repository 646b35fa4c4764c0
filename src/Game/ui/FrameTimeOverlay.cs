using System.Numerics;
using Engine;
using Engine.UI;

namespace TQ.Mgr;

/// <summary>The profiler overlay of test channels: the smoothed frame time in a corner of the screen, over every page.</summary>
public sealed class FrameTimeOverlay : Script
{
    public const int SortingOrder = 31000;

    Text? _label;
    float _smoothed = 1 / 60f;
    int _shownMs = -1;

    protected override void OnWake()
    {
        var canvasObject = new GameObject("FrameTimeCanvas");
        canvasObject.transform.SetParent(transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var label = RectTransform.Create("FrameTime", canvasObject.transform);
        label.anchorMin = label.anchorMax = label.pivot = new Vector2(0, 1);
        label.sizeDelta = new Vector2(220, 40);
        _label = label.gameObject.AddComponent<Text>();
        _label.fontSize = 24;
        _label.color = new Color(0.4f, 1f, 0.4f);
        _label.raycastTarget = false;
    }

    protected override void OnUpdate()
    {
        _smoothed += (Time.unscaledDeltaTime - _smoothed) * 0.1f;
        int ms = (int)MathF.Round(_smoothed * 1000);
        if (ms == _shownMs || _label is null) return;
        _shownMs = ms;
        _label.text = "frame " + ms + " ms";
    }
}
