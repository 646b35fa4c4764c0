using System.Numerics;
using Engine;
using Engine.UI;

namespace TQ.Mgr;

/// <summary>
/// The screen-edge bleed effect of the UI camera: while enabled, red strips along the four screen edges over all
/// pages. In bleed mode they pulse; with <see cref="autoFadeOut"/> they fade out over <see cref="duration"/> seconds.
/// </summary>
public sealed class BleedBehavior : Script
{
    public const float EdgeShare = 0.06f;
    public const int SortingOrder = 30000;
    static readonly Color Edge = new(0.8f, 0.05f, 0.05f, 0.45f);

    public bool autoFadeOut = true;
    public bool bleedMode;
    public float duration = UIManager.DefaultBleedDuration;

    RectTransform? _overlay;
    readonly Image[] _edges = new Image[4];
    float _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0;
        if (!_overlay.IsAlive()) _overlay = BuildOverlay();
        _overlay?.gameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (_overlay.IsAlive()) _overlay!.gameObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_overlay.IsAlive()) Destroy(_overlay!.gameObject);
    }

    protected override void OnUpdate()
    {
        if (_overlay is null) return;
        _elapsed += Time.unscaledDeltaTime;
        float alpha = Edge.a;
        if (bleedMode) alpha *= 0.75f + 0.25f * MathF.Sin(_elapsed * 4f);
        if (autoFadeOut) alpha *= duration > 0 ? Math.Clamp(1 - _elapsed / duration, 0, 1) : 0;
        var color = new Color(Edge.r, Edge.g, Edge.b, alpha);
        foreach (var edge in _edges)
            if (edge is not null && edge.color != color) edge.color = color;
    }

    RectTransform? BuildOverlay()
    {
        if (transform.parent?.gameObject.GetComponentInParent<Canvas>() is not { } root) return null;
        var overlay = RectTransform.Create("BleedEdges", root.transform);
        overlay.gameObject.layer = root.gameObject.layer;
        overlay.anchorMin = Vector2.Zero;
        overlay.anchorMax = Vector2.One;
        overlay.offsetMin = overlay.offsetMax = Vector2.Zero;
        overlay.localScale = Vector3.One;
        var canvas = overlay.gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        (Vector2 min, Vector2 max)[] sides =
        [
            (new(0, 0), new(EdgeShare, 1)), (new(1 - EdgeShare, 0), new(1, 1)),
            (new(0, 0), new(1, EdgeShare)), (new(0, 1 - EdgeShare), new(1, 1)),
        ];
        for (int i = 0; i < sides.Length; i++)
        {
            var strip = RectTransform.Create("Edge" + i, overlay);
            strip.gameObject.layer = root.gameObject.layer;
            strip.anchorMin = sides[i].min;
            strip.anchorMax = sides[i].max;
            strip.offsetMin = strip.offsetMax = Vector2.Zero;
            strip.localScale = Vector3.One;
            var image = strip.gameObject.AddComponent<Image>();
            image.color = Edge;
            image.raycastTarget = false;
            _edges[i] = image;
        }
        return overlay;
    }
}
