using System.Numerics;
using Engine;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>Order in which the cells of a virtual grid fill it.</summary>
public enum ArrangeType
{
    /// <summary>Cells fill a line along x, lines stack along y: the list scrolls vertically.</summary>
    Horizontal = 0,
    /// <summary>Cells fill a line along y, lines stack along x: the list scrolls horizontally.</summary>
    Vertical = 1,
}

/// <summary>The corner of a grid's content where index 0 sits.</summary>
public enum StartConner { UpLeft = 0, UpRight = 1, LowLeft = 2, LowRight = 3 }

/// <summary>
/// A long or endless list shown by the fixed set of cells its template puts under a scroll view's content: the cells are
/// laid out once in a grid, and on every scroll change each cell more than half a block from the view's centre jumps one
/// block to the other side and is told its new data index. Cells are hidden by zero scale; nothing is created, destroyed
/// or reactivated while scrolling. Negative data indices are valid in loop mode.
/// </summary>
public class GridAndLoop : Script
{
    public delegate void OnInitializeItem(GameObject item, int wrapIndex, int realIndex);

    public OnInitializeItem? onInitializeItem;
    public ScrollRect? mScroll;
    public int cell_x = 100;
    public int cell_y = 100;
    public bool cullContent = true;
    public int minIndex;
    public int maxIndex;
    public ArrangeType arrangeType = ArrangeType.Horizontal;
    public StartConner startConner = StartConner.UpLeft;
    public bool isLoopMode;
    public int ConstraintCount;

    [NonSerialized] protected Transform? mTrans;
    [NonSerialized] protected RectTransform? mRTrans;
    [NonSerialized] protected bool mHorizontal;
    [NonSerialized] protected Vector2 mDirect = Vector2.One;
    [NonSerialized] protected readonly List<Transform> mChild = new();
    [NonSerialized] protected float extents;
    [NonSerialized] protected Vector2 SR_size;
    [NonSerialized] readonly Vector3[] conners = new Vector3[4];
    [NonSerialized] protected Vector2 startPos;
    [NonSerialized] Action<Vector2>? _onScroll;
    [NonSerialized] ScrollRect? _listening;
    [NonSerialized] bool _started;

    /// <summary>The cells, in child order.</summary>
    public IReadOnlyList<Transform> cells => mChild;
    public float blockExtents => extents;

    protected override void OnStart() => EnsureStarted();

    // A page sets the range and lays the cells out in its create hook, which runs before the grid's own start; that
    // first call starts the grid, so the start-up does not lay the cells out again over the page's range and size.
    void EnsureStarted()
    {
        if (_started || !App.isPlaying) return;
        _started = true;
        InitValue();
        InitChildItems();
        if (mChild.Count > 0) RePosition();
    }

    protected void InitValue()
    {
        if (ConstraintCount < 1) ConstraintCount = 1;
        if (maxIndex < minIndex) minIndex = maxIndex;
        mTrans = transform;
        mRTrans = transform as RectTransform;
        if (!mScroll.IsAlive()) mScroll = GetComponent<ScrollRect>() ?? GetComponentInParent<ScrollRect>();
        mHorizontal = mScroll?.horizontal ?? false;
        SR_size = transform.parent is RectTransform parent ? parent.rectSize : Vector2.Zero;
        switch (startConner)
        {
            case StartConner.UpLeft: SetPivot(new Vector2(0, 1)); mDirect = new Vector2(1, -1); break;
            case StartConner.UpRight: SetPivot(new Vector2(1, 1)); mDirect = new Vector2(-1, -1); break;
            case StartConner.LowLeft: SetPivot(new Vector2(0, 0)); mDirect = new Vector2(1, 1); break;
            case StartConner.LowRight: SetPivot(new Vector2(1, 0)); mDirect = new Vector2(-1, 1); break;
        }
        if (mScroll is not null && _listening != mScroll)
        {
            _onScroll ??= _ => WrapContent();
            mScroll.onValueChanged.AddListener(_onScroll);
            _listening = mScroll;
        }
        var p = transform.localPosition;
        startPos = new Vector2(p.X, p.Y);
    }

    void SetPivot(Vector2 pivot)
    {
        if (mRTrans is not null) mRTrans.pivot = pivot;
    }

    static Vector2? CornerAnchor(StartConner corner) => corner switch
    {
        StartConner.UpLeft => new Vector2(0, 1),
        StartConner.UpRight => new Vector2(1, 1),
        StartConner.LowLeft => new Vector2(0, 0),
        StartConner.LowRight => new Vector2(1, 0),
        _ => null,
    };

    public void InitChildItems()
    {
        mChild.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++) mChild.Add(t.GetChild(i));
        ReSetChildPosition();
    }

    public void ClearChild() => mChild.Clear();

    public virtual void RePosition()
    {
        EnsureStarted();
        if (!App.isPlaying)
        {
            InitValue();
            InitChildItems();
        }
        ReSetChildPosition();
    }

    public void ResetPosition()
    {
        EnsureStarted();
        transform.localPosition = new Vector3(startPos, 0);
        RePosition();
    }

    public void SetMinMaxIndex(int min, int max)
    {
        minIndex = min;
        maxIndex = max;
    }

    protected bool InRange(int realIndex) => isLoopMode || (realIndex >= minIndex && realIndex < maxIndex);

    static Vector2 PivotOf(Transform t) => t is RectTransform rt ? rt.pivot : new Vector2(0.5f, 0.5f);

    void ReSetChildPosition()
    {
        int n = mChild.Count, c = Math.Max(1, ConstraintCount);
        int lines = (n + c - 1) / c;
        extents = (arrangeType == ArrangeType.Horizontal ? cell_y : cell_x) * lines * 0.5f;
        if (mRTrans is not null) mRTrans.sizeDelta = Vector2.Zero;
        if (n == 0) return;
        var anchor = CornerAnchor(startConner);
        for (int i = 0; i < n; i++)
        {
            var cell = mChild[i];
            if (anchor is { } a && cell is RectTransform rt) { rt.anchorMin = a; rt.anchorMax = a; }
            int column = arrangeType == ArrangeType.Horizontal ? i % c : i / c;
            int row = arrangeType == ArrangeType.Horizontal ? i / c : i % c;
            var pivot = PivotOf(cell);
            var pos = new Vector3(mDirect.X * (pivot.X * cell_x + column * cell_x), mDirect.Y * (pivot.Y * cell_y + row * cell_y), 0);
            cell.localPosition = pos;
            if (InRange(i))
            {
                cell.localScale = Vector3.One;
                UpdateRectsize(pos, pivot);
                UpdateItem(cell, i, i);
            }
            else cell.localScale = Vector3.Zero;
        }
    }

    protected void UpdateItem(Transform item, int index, int realIndex) => onInitializeItem?.Invoke(item.gameObject, index, realIndex);

    /// <summary>The data index a content position falls in (cells are assumed to have a pivot strictly inside them).</summary>
    public int getRealIndex(Vector3 pos)
    {
        int rx = (int)MathF.Ceiling(pos.X * mDirect.X / cell_x);
        int ry = (int)MathF.Ceiling(pos.Y * mDirect.Y / cell_y);
        int c = Math.Max(1, ConstraintCount);
        return arrangeType == ArrangeType.Horizontal ? c * (ry - 1) + rx - 1 : c * (rx - 1) + ry - 1;
    }

    // While wrapping, a finite list's content only grows: once it covers the whole range, a wrap must not shrink it
    // back to the cells laid out so far, or a clamped view could not scroll past them (a wheel notch moves further
    // than one wrap). An endless list follows its cells.
    void UpdateRectsize(Vector3 pos, Vector2 pivot)
    {
        if (mRTrans is null) return;
        int c = Math.Max(1, ConstraintCount);
        Vector2 size;
        if (arrangeType == ArrangeType.Vertical)
        {
            float d = pos.X * mDirect.X;
            if (d < 0) return;
            size = new Vector2(d + pivot.X * cell_x, cell_y * c);
            if (!isLoopMode) size.X = MathF.Max(size.X, mRTrans.sizeDelta.X);
        }
        else
        {
            float d = pos.Y * mDirect.Y;
            if (d < 0) return;
            size = new Vector2(cell_x * c, d + pivot.Y * cell_y);
            if (!isLoopMode) size.Y = MathF.Max(size.Y, mRTrans.sizeDelta.Y);
        }
        mRTrans.sizeDelta = size;
    }

    // The lines the range fills, so the view ends at the last item's line.
    void UpdateRectsizeToMax()
    {
        if (mRTrans is null) return;
        int c = Math.Max(1, ConstraintCount);
        int lines = (Math.Max(0, maxIndex) + c - 1) / c;
        mRTrans.sizeDelta = arrangeType == ArrangeType.Vertical ? new Vector2(cell_x * lines, cell_y * c) : new Vector2(cell_x * c, cell_y * lines);
    }

    bool Grows(bool xAxis, bool plus) => xAxis
        ? (plus ? startConner is StartConner.UpLeft or StartConner.LowLeft : startConner is StartConner.UpRight or StartConner.LowRight)
        : (plus ? startConner is StartConner.LowLeft or StartConner.LowRight : startConner is StartConner.UpLeft or StartConner.UpRight);

    /// <summary>Moves each cell that left the block by one block to the other side and tells it its new index.</summary>
    public void WrapContent()
    {
        EnsureStarted();
        if (mScroll is null || mTrans is null || mChild.Count == 0) return;
        if (mScroll.transform is not RectTransform view) return;
        view.GetWorldCorners(conners);
        for (int i = 0; i < 4; i++) conners[i] = mTrans.InverseTransformPoint(conners[i]);
        var center = (conners[0] + conners[2]) * 0.5f;
        bool x = mHorizontal;
        float lo = x ? conners[0].X : conners[0].Y, hi = x ? conners[2].X : conners[2].Y;
        float cell = x ? cell_x : cell_y, middle = x ? center.X : center.Y;
        for (int k = 0; k < mChild.Count; k++)
        {
            var t = mChild[k];
            var pos = t.localPosition;
            float d = (x ? pos.X : pos.Y) - middle;
            float move = d < -extents ? 2 * extents : d > extents ? -2 * extents : 0;
            if (move != 0)
            {
                var candidate = x ? pos with { X = pos.X + move } : pos with { Y = pos.Y + move };
                int r = getRealIndex(candidate);
                if (InRange(r))
                {
                    if (Grows(x, move > 0)) UpdateRectsize(candidate, PivotOf(t));
                    candidate.Z = 0;
                    t.localPosition = candidate;
                    UpdateItem(t, k, r);
                }
            }
            pos = t.localPosition;
            int now = getRealIndex(pos);
            if (!isLoopMode && (now < minIndex || now >= maxIndex)) t.localScale = Vector3.Zero;
            else if (cullContent)
            {
                float at = x ? pos.X : pos.Y;
                t.localScale = at > lo - cell && at < hi + cell ? Vector3.One : Vector3.Zero;
            }
        }
    }

    public void RefreshChildData()
    {
        EnsureStarted();
        for (int k = 0; k < mChild.Count; k++)
        {
            var t = mChild[k];
            int r = getRealIndex(t.localPosition);
            if (InRange(r))
            {
                t.localScale = Vector3.One;
                UpdateItem(t, k, r);
            }
            else t.localScale = Vector3.Zero;
        }
        UpdateRectsizeToMax();
    }

    /// <summary>Where the line holding a data index lies: lines counted from the first cell's, rounded down so negative indices land on their own line.</summary>
    public Vector3 getRealShouldPos(int realIndex)
    {
        if (mChild.Count == 0) return Vector3.Zero;
        var p = mChild[0].localPosition;
        int r0 = getRealIndex(p);
        int c = Math.Max(1, ConstraintCount);
        int lines = (int)Math.Floor((realIndex - r0) / (double)c);
        return mHorizontal ? p with { X = p.X + mDirect.X * lines * cell_x } : p with { Y = p.Y + mDirect.Y * lines * cell_y };
    }

    /// <summary>The cell that shows a data index: its position in the block, for negative indices too.</summary>
    public int getIndexWithRealIndex(int realIndex)
    {
        int n = mChild.Count;
        return n == 0 ? 0 : ((realIndex % n) + n) % n;
    }

    /// <summary>Moves the whole block by whole lines so that a far data index is shown; the caller scrolls the content to it.</summary>
    public void WrapChildPosWithRealIndex(int realIndex)
    {
        EnsureStarted();
        if (mChild.Count == 0) return;
        int i = getIndexWithRealIndex(realIndex);
        var delta = getRealShouldPos(realIndex) - mChild[i].localPosition;
        // Only whole lines along the scroll axis: the line position is that of the first column, and moving across
        // would push every cell out of its column.
        if (mHorizontal) delta.Y = 0;
        else delta.X = 0;
        delta.Z = 0;
        foreach (var t in mChild) t.localPosition += delta;
        WrapContent();
        RefreshChildData();
    }
}
