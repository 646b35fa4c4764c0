using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle by anchors, pivot, size delta and anchored position.
/// The local position stays the stored truth; the anchored position is read back from it, so code that moves the
/// transform directly and code that sets anchored positions agree. When this rectangle changes size, the children keep
/// their anchored positions (their local positions follow).
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }

    [SerializeField] Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 _sizeDelta = new(100, 100);

    // A rectangle may take over a plain transform that already has children, whose sizes then follow it; the UI
    // looks at the graphics below the rectangles made since its last late step.
    static readonly List<RectTransform> _made = new();
    const int MadeLimit = 1 << 16;

    /// <summary>Set when more rectangles were made than are kept for the UI to look at; it then looks at every graphic.</summary>
    internal static bool MadeOverflowed;

    RectTransform() { }

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        if (_made.Count >= MadeLimit) { _made.Clear(); MadeOverflowed = true; }
        _made.Add(this);
        UiSystem.HitInputs++;
    }

    /// <summary>Queues the graphics whose rectangles are new or hang on a new rectangle's size.</summary>
    internal static void QueueMadeRectangles()
    {
        foreach (var rt in _made)
            if (!rt.IsDestroyed) rt.ShapeChanged();
        _made.Clear();
    }

    /// <summary>Makes an empty UI object (a rect transform and nothing else), optionally under a parent.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform), World.Current.Scenes.SceneForNewObjects);
        var rt = (RectTransform)go.transform;
        if (parent is not null) rt.SetParent(parent, false);
        return rt;
    }

    public Vector2 anchorMin { get => _anchorMin; set => ChangeShape(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => ChangeShape(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => ChangeShape(ref _pivot, value); }
    public Vector2 sizeDelta { get => _sizeDelta; set => ChangeShape(ref _sizeDelta, value); }

    /// <summary>The pivot's position relative to the anchor reference point in the parent's rectangle.</summary>
    public Vector2 anchoredPosition
    {
        get { var p = localPosition; return new Vector2(p.X, p.Y) - AnchorReference(); }
        set
        {
            var r = AnchorReference() + value;
            var p = localPosition;
            if (p.X == r.X && p.Y == r.Y) return;
            localPosition = new Vector3(r.X, r.Y, p.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - offsetMin;
            var newSize = _sizeDelta - offset;
            var pos = anchoredPosition + offset * (Vector2.One - _pivot);
            sizeDelta = newSize;
            anchoredPosition = pos;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - offsetMax;
            var newSize = _sizeDelta + offset;
            var pos = anchoredPosition + offset * _pivot;
            sizeDelta = newSize;
            anchoredPosition = pos;
        }
    }

    /// <summary>The rectangle's size: the size delta plus the anchors' share of the parent's size.</summary>
    public Vector2 rectSize => _sizeDelta + (_anchorMax - _anchorMin) * ParentSize();

    /// <summary>The rectangle's lower-left corner in local space (the pivot is the origin).</summary>
    public Vector2 rectMin => -_pivot * rectSize;

    /// <summary>The rectangle in local space: its lower-left corner relative to the pivot, and its size.</summary>
    public Rect rect
    {
        get
        {
            var size = rectSize;
            var min = -_pivot * size;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>Makes the rectangle fill its parent: anchors 0..1 and no offsets.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var min = rectMin;
        var max = min + rectSize;
        corners[0] = new Vector3(min.X, min.Y, 0);
        corners[1] = new Vector3(min.X, max.Y, 0);
        corners[2] = new Vector3(max.X, max.Y, 0);
        corners[3] = new Vector3(max.X, min.Y, 0);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Anchors the rectangle to one edge of its parent at a distance from it and with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool fromEnd = edge is Edge.Top or Edge.Right;
        float anchor = fromEnd ? 1 : 0;
        var aMin = _anchorMin; var aMax = _anchorMax; var sd = _sizeDelta;
        aMin = With(aMin, axis, anchor); aMax = With(aMax, axis, anchor);
        sd = With(sd, axis, size);
        anchorMin = aMin; anchorMax = aMax; sizeDelta = sd;
        var pos = anchoredPosition;
        float p = fromEnd ? -inset - size * (1 - Get(_pivot, axis)) : inset + size * Get(_pivot, axis);
        anchoredPosition = With(pos, axis, p);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int a = (int)axis;
        float parent = Get(ParentSize(), a);
        sizeDelta = With(_sizeDelta, a, size - parent * (Get(_anchorMax, a) - Get(_anchorMin, a)));
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    Vector2 ParentSize() => parent is RectTransform p ? p.rectSize : Vector2.Zero;

    Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var size = p.rectSize;
        var min = -p._pivot * size;
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return min + size * anchor;
    }

    // Anchored positions of the rectangles whose placement depends on this one's shape, parents before children.
    static readonly List<(RectTransform rt, Vector2 pos)> _kept = new();

    void ChangeShape(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        int start = _kept.Count;
        _kept.Add((this, anchoredPosition));
        CollectDependents(this);
        field = value;
        UiSystem.HitInputs++;
        for (int i = start; i < _kept.Count; i++)
        {
            var rt = _kept[i].rt;
            rt.anchoredPosition = _kept[i].pos;
            rt.QueueGraphics();
        }
        _kept.RemoveRange(start, _kept.Count - start);
    }

    protected override void OnParentChanged()
    {
        UiSystem.HitInputs++;
        ShapeChanged();
    }

    /// <summary>Queues the graphics of this rectangle and of the stretched ones below it, whose sizes follow it.</summary>
    void ShapeChanged()
    {
        QueueGraphics();
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c && c._anchorMin != c._anchorMax) c.ShapeChanged();
    }

    void QueueGraphics()
    {
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g) g.QueueRebuildCheck();
    }

    // Children hang on this rectangle's size and pivot; a stretched child's own size follows too, and so on down.
    static void CollectDependents(RectTransform rt)
    {
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c) continue;
            _kept.Add((c, c.anchoredPosition));
            if (c._anchorMin != c._anchorMax) CollectDependents(c);
        }
    }
}
