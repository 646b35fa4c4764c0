using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>The desired layout of one cell of a dynamic grid, and the cell object once it exists.</summary>
public sealed class LoopItem
{
    public Transform? transform;
    public RectTransform? recTransform;
    public Vector2 anchorMin, anchorMax;
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector3 localPosition;
    public Vector3 localScale;
    public int wrapIndex, realIndex;
    public bool isLoaded;

    public void SetValue()
    {
        if (!transform.IsAlive()) return;
        if (recTransform is not null)
        {
            recTransform.anchorMin = anchorMin;
            recTransform.anchorMax = anchorMax;
            recTransform.pivot = pivot;
        }
        transform.localPosition = localPosition;
        transform.localScale = localScale;
    }
}

/// <summary>
/// The fixed-cell grid that makes its own cells: as many as the view needs plus <see cref="overLine"/> lines (counted
/// along the scroll axis), laid out as records and created one line per frame from <see cref="firstLoopItem"/> or
/// <see cref="customNewChildItem"/>. Cleared records can wait in a cache shared by the world's dynamic grids, kept per
/// template, so a grid never takes a cell made from another template or one that is gone.
/// </summary>
public sealed class GridAndLoopDynamic : Script
{
    public delegate GameObject? CustomNewChildItem(int key);
    public delegate void DestroyChildItem(GameObject item);

    public GridAndLoop.OnInitializeItem? onInitializeItem;
    public CustomNewChildItem? customNewChildItem;
    public DestroyChildItem? destroyChildItem;
    public ScrollRect? mScroll;
    public int cell_x = 100;
    public int cell_y = 100;
    public int overLine = 1;
    public bool cullContent = true;
    public int minIndex;
    public int maxIndex;
    [NonSerialized] public int childCount;
    public ArrangeType arrangeType = ArrangeType.Horizontal;
    public StartConner startConner = StartConner.UpLeft;
    public bool isLoopMode;
    public int ConstraintCount;
    public bool isCacheItem;
    public GameObject? firstLoopItem;
    [NonSerialized] RectTransform? mRTrans;
    [NonSerialized] bool mHorizontal;
    [NonSerialized] Vector2 mDirect = Vector2.One;
    [NonSerialized] public readonly Dictionary<int, LoopItem> mChild = new();
    [NonSerialized] Routine? coroutine;
    [NonSerialized] float extents;
    [NonSerialized] Vector2 SR_size;
    [NonSerialized] readonly Vector3[] conners = new Vector3[4];
    [NonSerialized] readonly Vector3[] conner_local = new Vector3[4];
    [NonSerialized] Vector2 startPos;
    [NonSerialized] Action<Vector2>? _onScroll;
    [NonSerialized] ScrollRect? _listening;
    [NonSerialized] bool _cornersStale = true;
    [NonSerialized] Vector3 _scrollSeen, _contentSeen;

    /// <summary>Parked records of the world's dynamic grids, by the template their objects were made from.</summary>
    sealed class Cache
    {
        public const int Room = 50;
        public readonly Dictionary<object, Queue<LoopItem>> byTemplate = new();
        public int count;
    }

    static Cache cachedItems => World.Current.GetSystem<Cache>();

    object CacheKey => (object?)firstLoopItem ?? this;

    protected override void OnEnable()
    {
        InitValue();
        InitChildItems();
        if (childCount > 0) RePosition();
        _cornersStale = true;
        if (gameObject.activeInHierarchy) coroutine = StartRoutine(CreateCells());
    }

    protected override void OnDisable()
    {
        ClearChild();
        if (coroutine is not null) StopRoutine(coroutine);
        coroutine = null;
        onInitializeItem = null;
    }

    void InitValue()
    {
        if (ConstraintCount < 1) ConstraintCount = 1;
        if (maxIndex < minIndex) minIndex = maxIndex;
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
        // Lines run along the scroll axis: a horizontal grid counts them across the parent's width.
        int lines = arrangeType == ArrangeType.Vertical ? (int)MathF.Ceiling(SR_size.X / cell_x) : (int)MathF.Ceiling(SR_size.Y / cell_y);
        childCount = ConstraintCount * (overLine + lines);
    }

    void SetPivot(Vector2 pivot)
    {
        if (mRTrans is not null) mRTrans.pivot = pivot;
    }

    public void InitChildItems()
    {
        ClearChild();
        for (int key = 0; key < childCount; key++) mChild[key] = TakeRecord();
        if (firstLoopItem is not null) firstLoopItem.transform.localScale = Vector3.Zero;
        ReSetChildPosition();
    }

    /// <summary>A parked record of this grid's template whose object is still there (moved under this content), or a new one.</summary>
    LoopItem TakeRecord()
    {
        var cache = cachedItems;
        if (cache.byTemplate.TryGetValue(CacheKey, out var queue))
            while (queue.Count > 0)
            {
                var item = queue.Dequeue();
                cache.count--;
                item.isLoaded = false;
                if (!item.transform.IsAlive()) { item.transform = null; item.recTransform = null; }
                else if (item.transform.parent != transform) item.transform.SetParent(transform, false);
                return item;
            }
        return new LoopItem();
    }

    public void ClearChild()
    {
        var cache = cachedItems;
        foreach (var item in mChild.Values)
        {
            if (isCacheItem && cache.count < Cache.Room)
            {
                if (!cache.byTemplate.TryGetValue(CacheKey, out var queue)) cache.byTemplate[CacheKey] = queue = new Queue<LoopItem>();
                queue.Enqueue(item);
                cache.count++;
                continue;
            }
            if (!item.transform.IsAlive()) continue;
            if (destroyChildItem is not null) destroyChildItem(item.transform.gameObject);
            else Destroy(item.transform.gameObject);
        }
        mChild.Clear();
    }

    IEnumerator CreateCells()
    {
        int c = Math.Max(1, ConstraintCount);
        for (int key = 0; key < childCount; key++)
        {
            if (key % c == 0) yield return null;
            if (!mChild.TryGetValue(key, out var item)) continue;
            if (!item.transform.IsAlive())
            {
                var made = customNewChildItem is not null ? customNewChildItem(key) : firstLoopItem is not null ? Instantiate(firstLoopItem, transform) : null;
                if (made is null) continue;
                item.transform = made.transform;
                item.recTransform = made.transform as RectTransform;
            }
            item.isLoaded = true;
            item.wrapIndex = key;
            UpdateItem(item, key, item.realIndex);
        }
        coroutine = null;
    }

    bool InRange(int realIndex) => isLoopMode || (realIndex >= minIndex && realIndex < maxIndex);

    public void RePosition() => ReSetChildPosition();

    public void ResetPosition()
    {
        transform.localPosition = new Vector3(startPos, 0);
        RePosition();
    }

    public void SetMinMaxIndex(int min, int max)
    {
        minIndex = min;
        maxIndex = max;
    }

    void ReSetChildPosition()
    {
        int n = childCount, c = Math.Max(1, ConstraintCount);
        int lines = (n + c - 1) / c;
        extents = (arrangeType == ArrangeType.Horizontal ? cell_y : cell_x) * lines * 0.5f;
        if (mRTrans is not null) mRTrans.sizeDelta = Vector2.Zero;
        var anchor = new Vector2((int)startConner % 2, (int)startConner < 2 ? 1 : 0);
        for (int key = 0; key < n; key++)
        {
            if (!mChild.TryGetValue(key, out var item)) continue;
            item.anchorMin = item.anchorMax = anchor;
            int column = arrangeType == ArrangeType.Horizontal ? key % c : key / c;
            int row = arrangeType == ArrangeType.Horizontal ? key / c : key % c;
            item.localPosition = new Vector3(mDirect.X * (item.pivot.X * cell_x + column * cell_x), mDirect.Y * (item.pivot.Y * cell_y + row * cell_y), 0);
            if (InRange(key))
            {
                item.localScale = Vector3.One;
                UpdateRectsize(item.localPosition, item.pivot);
                UpdateItem(item, key, key);
            }
            else item.localScale = Vector3.Zero;
        }
    }

    void UpdateItem(LoopItem item, int index, int realIndex)
    {
        item.realIndex = realIndex;
        if (!item.isLoaded) return;
        item.SetValue();
        if (item.transform.IsAlive()) onInitializeItem?.Invoke(item.transform.gameObject, item.wrapIndex, item.realIndex);
    }

    public int getRealIndex(Vector3 pos)
    {
        int rx = (int)MathF.Ceiling(pos.X * mDirect.X / cell_x);
        int ry = (int)MathF.Ceiling(pos.Y * mDirect.Y / cell_y);
        int c = Math.Max(1, ConstraintCount);
        return arrangeType == ArrangeType.Horizontal ? c * (ry - 1) + rx - 1 : c * (rx - 1) + ry - 1;
    }

    void UpdateRectsize(Vector3 pos, Vector2 pivot)
    {
        if (mRTrans is null) return;
        int c = Math.Max(1, ConstraintCount);
        if (arrangeType == ArrangeType.Vertical)
        {
            float d = pos.X * mDirect.X;
            if (d >= 0) mRTrans.sizeDelta = new Vector2(d + pivot.X * cell_x, cell_y * c);
        }
        else
        {
            float d = pos.Y * mDirect.Y;
            if (d >= 0) mRTrans.sizeDelta = new Vector2(cell_x * c, d + pivot.Y * cell_y);
        }
    }

    /// <summary>The content holds every line of the data: a last, partly filled line counts.</summary>
    public void UpdateRectsizeToMax()
    {
        if (mRTrans is null) return;
        int c = Math.Max(1, ConstraintCount);
        int n = Math.Min(childCount, maxIndex);
        int lines = (n + c - 1) / c;
        mRTrans.sizeDelta = arrangeType == ArrangeType.Vertical ? new Vector2(lines * cell_x, c * cell_y) : new Vector2(c * cell_x, lines * cell_y);
    }

    bool Grows(bool xAxis, bool plus) => xAxis
        ? (plus ? startConner is StartConner.UpLeft or StartConner.LowLeft : startConner is StartConner.UpRight or StartConner.LowRight)
        : (plus ? startConner is StartConner.LowLeft or StartConner.LowRight : startConner is StartConner.UpLeft or StartConner.UpRight);

    public void WrapContent()
    {
        if (mScroll is null || mChild.Count == 0 || mScroll.transform is not RectTransform view) return;
        // The corners are converted again only after the view or the content moved.
        if (_cornersStale || view.position != _scrollSeen || transform.localPosition != _contentSeen)
        {
            view.GetWorldCorners(conners);
            for (int i = 0; i < 4; i++) conner_local[i] = transform.InverseTransformPoint(conners[i]);
            _scrollSeen = view.position;
            _contentSeen = transform.localPosition;
            _cornersStale = false;
        }
        var center = (conner_local[0] + conner_local[2]) * 0.5f;
        bool x = mHorizontal;
        float lo = x ? conner_local[0].X : conner_local[0].Y, hi = x ? conner_local[2].X : conner_local[2].Y;
        float cell = x ? cell_x : cell_y, middle = x ? center.X : center.Y;
        foreach (var (key, item) in mChild)
        {
            var pos = item.localPosition;
            float d = (x ? pos.X : pos.Y) - middle;
            float move = d < -extents ? 2 * extents : d > extents ? -2 * extents : 0;
            if (move != 0)
            {
                var candidate = x ? pos with { X = pos.X + move } : pos with { Y = pos.Y + move };
                int r = getRealIndex(candidate);
                if (InRange(r))
                {
                    if (Grows(x, move > 0)) UpdateRectsize(candidate, item.pivot);
                    candidate.Z = 0;
                    item.localPosition = candidate;
                    UpdateItem(item, key, r);
                }
            }
            pos = item.localPosition;
            int now = getRealIndex(pos);
            if (!isLoopMode && (now < minIndex || now >= maxIndex)) item.localScale = Vector3.Zero;
            else if (cullContent)
            {
                float at = x ? pos.X : pos.Y;
                item.localScale = at > lo - cell * overLine && at < hi + cell * overLine ? Vector3.One : Vector3.Zero;
            }
        }
    }

    public void RefreshChildData()
    {
        foreach (var (key, item) in mChild)
        {
            int r = getRealIndex(item.localPosition);
            item.localScale = InRange(r) ? Vector3.One : Vector3.Zero;
            UpdateItem(item, key, r);
        }
    }

    public Vector3 getRealShouldPos(int realIndex)
    {
        if (!mChild.TryGetValue(0, out var first)) return Vector3.Zero;
        var p = first.localPosition;
        int r0 = getRealIndex(p);
        int c = Math.Max(1, ConstraintCount);
        int lines = (int)Math.Floor((realIndex - r0) / (double)c);
        return mHorizontal ? p with { X = p.X + mDirect.X * lines * cell_x } : p with { Y = p.Y + mDirect.Y * lines * cell_y };
    }

    /// <summary>The key of the cell that shows a data index, for negative indices too; the index itself without cells.</summary>
    public int getIndexWithRealIndex(int realIndex) => childCount == 0 ? realIndex : ((realIndex % childCount) + childCount) % childCount;

    /// <summary>Scrolls to a data index given from 1 (as Lua counts) and lays the cells out round it.</summary>
    public void WrapChildPosWithRealIndex(int luaRealIndex)
    {
        int r = luaRealIndex - 1;
        if (mChild.Count == 0 || mRTrans is null) return;
        mScroll?.StopMovement();
        int key = getIndexWithRealIndex(r);
        var p = getRealShouldPos(r);
        var delta = p - mChild[key].localPosition;
        if (mHorizontal) delta.Y = 0;
        else delta.X = 0;
        var anchored = mRTrans.anchoredPosition;
        mRTrans.anchoredPosition = mHorizontal ? new Vector2(cell_x * 0.5f - p.X, anchored.Y) : new Vector2(anchored.X, -cell_y * 0.5f - p.Y);
        foreach (var item in mChild.Values) item.localPosition += delta;
        WrapContent();
        RefreshChildData();
        UpdateRectsizeToMax();
        RePosition();
    }
}
