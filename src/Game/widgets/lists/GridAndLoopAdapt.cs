using System.Numerics;
using Engine;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>
/// A long list of rows of different sizes in one column or row of a scroll view's content: only the items that cover
/// the viewport (plus <see cref="cullOffset"/>) exist; while scrolling, items are added or parked at the top and the
/// trail, each filled and sized by <see cref="onUpdateItem"/> before it is placed against its neighbour, and Lua hears
/// when an item enters or leaves the viewport. Parked items are reused before any is made. Bounds come from the
/// <see cref="ScrollRestrictor"/> on the scroll view, whose corners are numbered differently (<see cref="ToRestrictor"/>).
/// </summary>
public sealed class GridAndLoopAdapt : Script
{
    public delegate GameObject? CustomNewChildItem(int realIndex);
    public delegate void OnDestroyChildItem(GameObject item, int realIndex);
    public delegate void OnUpdateItem(GameObject item, int realIndex);
    public delegate void OnChildEnterViewPort(GameObject item, int realIndex);
    public delegate void OnChildExitViewPort(GameObject item, int realIndex);
    public delegate void OnRefreshComplete();

    /// <summary>The list's start edge; templates store these numbers, which differ from the restrictor's.</summary>
    public enum StartCorner { Top = 0, Left = 1, Bottom = 2, Right = 3 }

    public CustomNewChildItem? customNewChildItem;
    public OnDestroyChildItem? onDestroyChildItem;
    public OnUpdateItem? onUpdateItem;
    public OnChildEnterViewPort? onChildEnterViewPort;
    public OnChildExitViewPort? onChildExitViewPort;
    public OnRefreshComplete? onRefreshComplete;
    public StartCorner startCorner = StartCorner.Top;
    public bool isLoopMode;
    public int minIndex;
    public int maxIndex;
    public float spacing;
    public float cullOffset = 10;
    public int minSize = 10;
    [NonSerialized] public ScrollRect? mScroll;
    [NonSerialized] public RectTransform? viewPort;
    [NonSerialized] public RectTransform? content;
    [NonSerialized] public ScrollRestrictor? restrictor;
    [NonSerialized] public readonly List<RectTransform> mChild = new();
    [NonSerialized] public readonly List<RectTransform> hideItemList = new();
    [NonSerialized] public readonly List<bool> childInViewPort = new();
    [NonSerialized] public int topRealIndex;
    [NonSerialized] public Vector3 startPos;
    public GameObject? itemSeed;
    [NonSerialized] Action<Vector2>? _onScroll;

    public int childCount => mChild.Count;

    /// <summary>How many items were ever made (tests and diagnostics).</summary>
    internal int madeCount { get; private set; }

    public static ScrollRestrictor.StartCorner ToRestrictor(StartCorner corner) => corner switch
    {
        StartCorner.Top => ScrollRestrictor.StartCorner.Top,
        StartCorner.Left => ScrollRestrictor.StartCorner.Left,
        StartCorner.Bottom => ScrollRestrictor.StartCorner.Bottom,
        _ => ScrollRestrictor.StartCorner.Right,
    };

    protected override void OnStart()
    {
        mScroll = GetComponent<ScrollRect>() ?? GetComponentInParent<ScrollRect>();
        if (mScroll is null) return;
        _onScroll ??= _ => CheckWrapContent();
        mScroll.onValueChanged.AddListener(_onScroll);
        viewPort = mScroll.viewport ?? mScroll.transform as RectTransform;
        content = mScroll.content ?? transform as RectTransform;
        if (content is not null) startPos = content.localPosition;
        restrictor = mScroll.GetComponent<ScrollRestrictor>();
        if (restrictor is null)
        {
            restrictor = mScroll.gameObject.AddComponent<ScrollRestrictor>();
            restrictor.startCorner = ToRestrictor(startCorner);
        }
        minSize = Math.Max(minSize, 1);
        if (content is not null) content.sizeDelta = Vector2.Zero;
        if (itemSeed is null && (content is null || content.childCount == 0)) return;
        SetItemSeed(itemSeed ?? content!.GetChild(0).gameObject);
        InitChildItems();
    }

    public void SetItemSeed(GameObject? item)
    {
        if (item is null) return;
        item.name = "seed";
        itemSeed = item;
        item.SetActive(false);
    }

    public void InitChildItems()
    {
        if (mChild.Count > 0) return;
        AddTrail();
        ResetPosition();
        CheckWrapContent();
    }

    public void ClearChild()
    {
        for (int i = mChild.Count - 1; i >= 0; i--) DestroyItem(mChild[i], topRealIndex + i);
        mChild.Clear();
        for (int i = hideItemList.Count - 1; i >= 0; i--) DestroyItem(hideItemList[i], topRealIndex + i);
        hideItemList.Clear();
        childInViewPort.Clear();
    }

    void DestroyItem(RectTransform item, int realIndex)
    {
        if (onDestroyChildItem is not null) onDestroyChildItem(item.gameObject, realIndex);
        else Destroy(item.gameObject);
    }

    public void SetWrapLimit(int min, int max)
    {
        minIndex = min;
        maxIndex = max;
    }

    public void ResetTopRealIndex(int realIndex) => topRealIndex = realIndex;

    public void LocationToRealIndexOnTop(int realIndex)
    {
        ResetTopRealIndex(realIndex);
        RefreshChildData();
        ResetPosition();
    }

    public void RefreshChildData()
    {
        for (int i = 0; i < mChild.Count; i++) UpdateItem(i);
    }

    public void Reposition()
    {
        for (int i = 1; i < mChild.Count; i++) PlaceAfter(mChild[i], mChild[i - 1]);
    }

    public void ResetPosition()
    {
        if (mChild.Count == 0 || content is null || mScroll is null) return;
        var p = content.localPosition;
        content.localPosition = new Vector3(mScroll.horizontal ? startPos.X : p.X, mScroll.vertical ? startPos.Y : p.Y, p.Z);
        var r = content.rect;
        var (min, max) = RectOf(mChild[0]);
        var first = mChild[0];
        switch (startCorner)
        {
            case StartCorner.Top: first.localPosition += new Vector3(0, r.yMax - max.Y, 0); break;
            case StartCorner.Bottom: first.localPosition += new Vector3(0, r.yMin - min.Y, 0); break;
            case StartCorner.Left: first.localPosition += new Vector3(r.xMin - min.X, 0, 0); break;
            case StartCorner.Right: first.localPosition += new Vector3(r.xMax - max.X, 0, 0); break;
        }
        Reposition();
    }

    public void SetContentToCurTop()
    {
        switch (startCorner)
        {
            case StartCorner.Top: restrictor?.SetTop(); break;
            case StartCorner.Left: restrictor?.SetLeft(); break;
            case StartCorner.Bottom: restrictor?.SetBottom(); break;
            case StartCorner.Right: restrictor?.SetRight(); break;
        }
    }

    public void SetContentToCurTrail()
    {
        switch (startCorner)
        {
            case StartCorner.Top: restrictor?.SetBottom(); break;
            case StartCorner.Left: restrictor?.SetRight(); break;
            case StartCorner.Bottom: restrictor?.SetTop(); break;
            case StartCorner.Right: restrictor?.SetLeft(); break;
        }
    }

    (Vector2 min, Vector2 max) RectOf(RectTransform item)
    {
        ScrollRestrictor.GetLocalRectMinMax(out var min, out var max, item, content);
        return (min, max);
    }

    (Vector2 min, Vector2 max) ViewRect()
    {
        if (viewPort is null) return (Vector2.Zero, Vector2.Zero);
        ScrollRestrictor.GetLocalRectMinMax(out var min, out var max, viewPort, content);
        return (min, max);
    }

    RectTransform NewItem(int realIndex)
    {
        RectTransform? item = null;
        if (hideItemList.Count > 0)
        {
            item = hideItemList[0];
            hideItemList.RemoveAt(0);
        }
        else if (customNewChildItem is not null)
        {
            item = customNewChildItem(realIndex)?.transform as RectTransform;
            if (item is not null) madeCount++;
        }
        if (item is null && itemSeed is not null)
        {
            var copy = Instantiate(itemSeed, content);
            copy.transform.rotation = itemSeed.transform.rotation;
            item = (RectTransform)copy.transform;
            madeCount++;
        }
        item ??= RectTransform.Create("item", content);
        item.localScale = Vector3.One;
        return item;
    }

    void UpdateItem(int i)
    {
        var item = mChild[i];
        onUpdateItem?.Invoke(item.gameObject, topRealIndex + i);
        var size = item.sizeDelta;
        if (size.X == 0) size.X = minSize;
        if (size.Y == 0) size.Y = minSize;
        item.sizeDelta = size;
    }

    void AddTrail()
    {
        // The new item's own data index, so scripts can pick the template of mixed lists.
        var item = NewItem(topRealIndex + mChild.Count);
        item.SetAsLastSibling();
        mChild.Add(item);
        childInViewPort.Add(false);
        UpdateItem(mChild.Count - 1);
        if (mChild.Count >= 2) PlaceAfter(item, mChild[^2]);
    }

    void AddTop()
    {
        var item = NewItem(topRealIndex - 1);
        item.SetAsFirstSibling();
        mChild.Insert(0, item);
        childInViewPort.Insert(0, false);
        topRealIndex--;
        UpdateItem(0);
        if (mChild.Count >= 2) PlaceBefore(item, mChild[1]);
    }

    void RemoveTrail() => Park(mChild.Count - 1, asFirst: true);

    void RemoveTop() => Park(0, asFirst: false);

    void Park(int i, bool asFirst)
    {
        if (i < 0 || i >= mChild.Count) return;
        var item = mChild[i];
        mChild.RemoveAt(i);
        childInViewPort.RemoveAt(i);
        hideItemList.Add(item);
        item.localScale = Vector3.Zero;
        if (asFirst) item.SetAsFirstSibling();
        else item.SetAsLastSibling();
    }

    void PlaceAfter(RectTransform target, RectTransform previous)
    {
        var (pMin, pMax) = RectOf(previous);
        var (tMin, tMax) = RectOf(target);
        float s = spacing;
        target.localPosition += startCorner switch
        {
            StartCorner.Top => new Vector3(0, pMin.Y - s - tMax.Y, 0),
            StartCorner.Left => new Vector3(pMax.X + s - tMin.X, 0, 0),
            StartCorner.Bottom => new Vector3(0, pMax.Y + s - tMin.Y, 0),
            _ => new Vector3(pMin.X - s - tMax.X, 0, 0),
        };
    }

    void PlaceBefore(RectTransform target, RectTransform next)
    {
        var (nMin, nMax) = RectOf(next);
        var (tMin, tMax) = RectOf(target);
        float s = spacing;
        target.localPosition += startCorner switch
        {
            StartCorner.Top => new Vector3(0, nMax.Y + s - tMin.Y, 0),
            StartCorner.Left => new Vector3(nMin.X - s - tMax.X, 0, 0),
            StartCorner.Bottom => new Vector3(0, nMin.Y - s - tMax.Y, 0),
            _ => new Vector3(nMax.X + s - tMin.X, 0, 0),
        };
    }

    /// <summary>The fill pass, then the cull pass, as on every scroll change.</summary>
    public void CheckWrapContent()
    {
        var (vMin, vMax) = ViewRect();
        CheckItemsPlump(vMin, vMax);
        CheckCullContent(vMin, vMax);
    }

    float TopAllowance() => startCorner == StartCorner.Top && mChild.Count > 0 && mChild[^1].localScale == Vector3.Zero ? minSize : 0;

    void CheckItemsPlump(Vector2 vMin, Vector2 vMax)
    {
        if (!isLoopMode && minIndex == maxIndex) return;
        var s = transform.lossyScale;
        if (s.X == 0 || s.Y == 0 || s.Z == 0 || mChild.Count == 0) return;
        float m = cullOffset + 0.1f, r = cullOffset + spacing + 0.2f;
        // Rows added at the head move the trail: after a jump the trail end is looked at again, until a round of
        // both ends changes nothing, so a far scroll leaves no rows beyond the view.
        for (int round = 0; round < 8; round++)
        {
            int top = topRealIndex, count = mChild.Count;
            FillEnds(vMin, vMax, m, r);
            if (top == topRealIndex && count == mChild.Count) break;
        }
        onRefreshComplete?.Invoke();
    }

    void FillEnds(Vector2 vMin, Vector2 vMax, float m, float r)
    {
        // A pass never makes more items than the data has rows, whatever the sizes report.
        for (int guard = 0; guard < 10000 && mChild.Count > 0; guard++)
        {
            float a = TopAllowance();
            var (lMin, lMax) = RectOf(mChild[^1]);
            bool more = startCorner switch
            {
                StartCorner.Top => lMin.Y - a - vMin.Y > -m,
                StartCorner.Left => lMax.X - vMax.X < m,
                StartCorner.Bottom => lMax.Y - vMax.Y < m,
                _ => lMin.X - vMin.X > -m,
            };
            int last = topRealIndex + mChild.Count - 1;
            if (more)
            {
                if (last + 1 >= maxIndex) break;
                AddTrail();
                continue;
            }
            if (!isLoopMode && minIndex >= last) break;
            bool far = startCorner switch
            {
                StartCorner.Top => lMax.Y - vMin.Y - a < -r,
                StartCorner.Left => lMin.X - vMax.X > r,
                StartCorner.Bottom => lMin.Y - vMax.Y > r,
                _ => lMax.X - vMin.X < -r,
            };
            if (!far || mChild.Count <= 1) break;
            RemoveTrail();
        }
        for (int guard = 0; guard < 10000 && mChild.Count > 0; guard++)
        {
            float a = TopAllowance();
            var (fMin, fMax) = RectOf(mChild[0]);
            bool more = startCorner switch
            {
                StartCorner.Top => a + fMax.Y - vMax.Y < m,
                StartCorner.Left => fMin.X - vMin.X > -m,
                StartCorner.Bottom => fMin.Y - vMin.Y > -m,
                _ => fMax.X - vMax.X < m,
            };
            if (more)
            {
                if (topRealIndex <= minIndex) break;
                AddTop();
                continue;
            }
            if (!isLoopMode && topRealIndex >= maxIndex - 1) break;
            bool far = startCorner switch
            {
                StartCorner.Top => a + fMin.Y - vMax.Y > r,
                StartCorner.Left => fMax.X - vMin.X < -r,
                StartCorner.Bottom => fMax.Y - vMin.Y < -r,
                _ => fMin.X - vMax.X > r,
            };
            if (!far || mChild.Count <= 1) break;
            topRealIndex++;
            RemoveTop();
        }
    }

    void CheckCullContent(Vector2 vMin, Vector2 vMax)
    {
        for (int i = 0; i < mChild.Count; i++)
        {
            var item = mChild[i];
            int d = topRealIndex + i;
            item.localScale = isLoopMode || (d >= minIndex && d < maxIndex) ? Vector3.One : Vector3.Zero;
            var (min, max) = RectOf(item);
            bool inside = !(max.X < vMin.X || vMax.X < min.X || vMax.Y < min.Y || vMin.Y > max.Y);
            if (inside == childInViewPort[i]) continue;
            childInViewPort[i] = inside;
            if (inside) onChildEnterViewPort?.Invoke(item.gameObject, d);
            else onChildExitViewPort?.Invoke(item.gameObject, d);
        }
    }

    static bool FloatMoreOrEqual(float a, float b) => a - b > 0 || MathF.Abs(a - b) < 0.001f;

    public bool CheckScrollInTop()
    {
        if (isLoopMode || mChild.Count == 0 || maxIndex - minIndex <= 0) return false;
        var (vMin, vMax) = ViewRect();
        for (int i = 0; i < mChild.Count; i++)
        {
            var (min, max) = RectOf(mChild[i]);
            if (max.X < vMin.X || vMax.X < min.X || vMax.Y < min.Y || vMin.Y > max.Y) continue;
            int d = topRealIndex + i;
            if (d != minIndex) return d < minIndex;
            return startCorner switch
            {
                StartCorner.Top => FloatMoreOrEqual(vMax.Y, max.Y),
                StartCorner.Left => FloatMoreOrEqual(min.X, vMin.X),
                StartCorner.Bottom => FloatMoreOrEqual(min.Y, vMin.Y),
                _ => FloatMoreOrEqual(vMax.X, max.X),
            };
        }
        return false;
    }

    public bool CheckScrollInTrail()
    {
        if (isLoopMode || mChild.Count == 0 || maxIndex - minIndex <= 0) return false;
        var (vMin, vMax) = ViewRect();
        for (int i = mChild.Count - 1; i >= 0; i--)
        {
            var (min, max) = RectOf(mChild[i]);
            if (max.X < vMin.X || vMax.X < min.X || vMax.Y < min.Y || vMin.Y > max.Y) continue;
            int d = topRealIndex + i;
            if (d + 1 != maxIndex) return d > maxIndex - 1;
            return startCorner switch
            {
                StartCorner.Top => FloatMoreOrEqual(min.Y, vMin.Y),
                StartCorner.Left => FloatMoreOrEqual(vMax.X, max.X),
                StartCorner.Bottom => FloatMoreOrEqual(vMax.Y, max.Y),
                _ => FloatMoreOrEqual(min.X, vMin.X),
            };
        }
        return false;
    }
}
