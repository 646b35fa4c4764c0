using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TQ.Utility;

namespace TQ.Widgets;

/// <summary>
/// A drum-style number picker: a column of text items dragged one item height at a time, wrapping around an integer
/// range. The item on the target line is the selected value; items are scaled and faded by their distance from it.
/// </summary>
public class UIScrollSelect : Script, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? contentRect;
    public RectTransform? targetRect;
    public Text? itemText;
    public Vector3 oldDragPos;
    public Vector3 newDragPos;
    public AnimationCurve curve_scale = AnimationCurve.Linear(0, 0, 1, 1);
    public AnimationCurve curve_color = AnimationCurve.Linear(0, 0, 1, 1);
    public List<Text> textList = new();
    public List<int> numList = new();
    public int selectIndex;
    public int startIndex;
    public int endIndex;
    public float itemHeight;
    public float contentParentHeight;
    public float itemHeight_min;
    public float itemHeight_max;
    public float conentLimit;
    public float contentSpacing;
    public int itemNum = 10;
    public int showNum = 10;
    public Color selectColor = Color.white;
    public Color otherColor = Color.black;

    float _itemTextHeight;
    int _padding;

    protected override void OnStart()
    {
        if (itemNum != textList.Count) Init();
    }

    void Init()
    {
        if (contentRect is null || itemText is null) { GameLog.LogWarning("UIScrollSelect", $"{gameObject.name}: no column or item template"); return; }
        foreach (var old in textList) if (old.IsAlive()) Destroy(old.gameObject);
        textList.Clear();
        itemText.gameObject.SetActive(true);
        for (int i = 0; i < itemNum; i++)
        {
            var copy = Instantiate(itemText.gameObject, contentRect, false);
            copy.name = itemText.gameObject.name + i;
            textList.Add(copy.GetComponent<Text>()!);
        }
        itemText.gameObject.SetActive(false);
        contentParentHeight = contentRect.parent is RectTransform window ? window.rectSize.Y : 0;
        var group = contentRect.gameObject.GetComponent<VerticalLayoutGroup>();
        contentSpacing = group?.spacing ?? 0;
        _padding = (int)(contentSpacing / 2);
        if (group is not null) { group.padding.top = _padding; group.padding.bottom = _padding; }
        _itemTextHeight = ((RectTransform)itemText.transform).rectSize.Y;
        itemHeight = _itemTextHeight + contentSpacing;
        InitData();
    }

    void InitData()
    {
        itemHeight_min = -itemHeight / 2;
        itemHeight_max = itemHeight * (0.5f - showNum);
        conentLimit = showNum % 2 == 1 ? 0 : -itemHeight / 2;
        if (contentRect is not null) contentRect.anchoredPosition = contentRect.anchoredPosition with { Y = conentLimit };
    }

    /// <summary>
    /// Fills the picker with start, start + step, … up to end and selects curValue. A step below 1 or start above end
    /// is refused with a log line and the old range stays.
    /// </summary>
    public void SetRange(int start, int end, int curValue, int step)
    {
        if (step < 1 || start > end)
        {
            GameLog.LogWarning("UIScrollSelect", $"{gameObject.name}: SetRange({start}, {end}, {curValue}, {step}) refused: the step must be at least 1 and start at most end");
            return;
        }
        if (itemNum != textList.Count) Init();
        curValue = Math.Clamp(curValue, start, end);
        numList.Clear();
        for (long v = start; v <= end; v += step) numList.Add((int)v);
        int found = numList.IndexOf(curValue);
        if (found >= 0) selectIndex = found;
        int n = numList.Count;
        selectIndex = Math.Clamp(selectIndex, 0, n - 1);
        showNum = Math.Min(itemNum, n);
        int h = showNum / 2;
        startIndex = Mod(n + selectIndex - h + (showNum % 2 == 0 ? 1 : 0), n);
        endIndex = Mod(selectIndex + h, n);
        for (int i = 0; i < textList.Count; i++)
        {
            var item = textList[i];
            if (i < showNum)
            {
                item.gameObject.SetActive(true);
                item.text = numList[Mod(i + startIndex, n)].ToString(CultureInfo.InvariantCulture);
                item.transform.SetSiblingIndex(i + 1);
            }
            else item.gameObject.SetActive(false);
        }
        InitData();
        PlaceItems();
        InvokeLater(RefreshItemList, 0.05f);
    }

    public int GetCurrentValue() => numList.Count == 0 ? 0 : numList[selectIndex];

    /// <summary>The values of the shown items, top to bottom.</summary>
    public IEnumerable<string> ShownTexts()
    {
        foreach (var item in ShownItems()) yield return item.text;
    }

    public void OnBeginDrag(PointerEventData eventData) => oldDragPos = new Vector3(eventData.position, 0);

    public void OnDrag(PointerEventData eventData) => DragStep(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        DragStep(eventData);
        UpdateEx();
    }

    void DragStep(PointerEventData eventData)
    {
        if (contentRect is null) return;
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(contentRect, eventData.position, eventData.pressEventCamera, out _)) return;
        newDragPos = new Vector3(eventData.position, 0);
        float dy = newDragPos.Y - oldDragPos.Y;
        if (MathF.Abs(dy) >= itemHeight && itemHeight > 0)
        {
            float way = dy > 0 ? 1 : -1;
            contentRect.anchoredPosition += new Vector2(0, way * itemHeight);
            oldDragPos.Y += way * itemHeight;
        }
        RefreshItemList();
        UpdateEx();
    }

    /// <summary>Brings the column back to rest, moving one item round to the other end when it went past.</summary>
    public void UpdateEx()
    {
        if (contentRect is null) return;
        if (contentRect.anchoredPosition.Y > conentLimit)
        {
            ShowItem(true);
            contentRect.anchoredPosition -= new Vector2(0, itemHeight);
        }
        if (contentRect.anchoredPosition.Y < conentLimit)
        {
            ShowItem(false);
            contentRect.anchoredPosition += new Vector2(0, itemHeight);
        }
        RefreshItemList();
    }

    void ShowItem(bool forward)
    {
        int n = numList.Count;
        if (n == 0) return;
        var shown = ShownItems().ToList();
        foreach (var item in shown)
        {
            float y = ((RectTransform)item.transform).anchoredPosition.Y;
            if (forward && y >= itemHeight_min - 0.01f)
            {
                item.transform.SetAsLastSibling();
                selectIndex = Mod(selectIndex + 1, n); startIndex = Mod(startIndex + 1, n); endIndex = Mod(endIndex + 1, n);
                item.text = numList[endIndex].ToString(CultureInfo.InvariantCulture);
            }
            else if (!forward && y <= itemHeight_max + 0.01f)
            {
                item.transform.SetAsFirstSibling();
                selectIndex = Mod(selectIndex - 1, n); startIndex = Mod(startIndex - 1, n); endIndex = Mod(endIndex - 1, n);
                item.text = numList[startIndex].ToString(CultureInfo.InvariantCulture);
            }
        }
        PlaceItems();
    }

    IEnumerable<Text> ShownItems()
    {
        if (contentRect is null) yield break;
        for (int i = 0; i < contentRect.childCount; i++)
        {
            var child = contentRect.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            var text = child.gameObject.GetComponent<Text>();
            if (text is not null && textList.Contains(text)) yield return text;
        }
    }

    // The column's places, top to bottom, set at once so that a second step in the same frame sees the new order.
    void PlaceItems()
    {
        int i = 0;
        foreach (var item in ShownItems())
        {
            var rt = (RectTransform)item.transform;
            rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, _padding + i * itemHeight, _itemTextHeight);
            i++;
        }
    }

    /// <summary>Colours and scales every shown item by its distance from the target line.</summary>
    public void RefreshItemList()
    {
        if (targetRect is null || contentParentHeight <= 0) return;
        var space = targetRect.parent;
        float targetY = targetRect.localPosition.Y;
        foreach (var item in ShownItems())
        {
            float y = space is null ? item.transform.position.Y : space.InverseTransformPoint(item.transform.position).Y;
            float d = MathF.Abs(y - targetY);
            float t = d / contentParentHeight;
            if (d < itemHeight / 2) item.color = selectColor;
            else item.color = otherColor with { a = 1 - MathF.Abs(curve_color.Evaluate(t)) };
            float s = 1 - MathF.Abs(curve_scale.Evaluate(t));
            item.transform.localScale = new Vector3(s, s, s);
        }
    }

    static int Mod(int a, int n) => n <= 0 ? 0 : ((a % n) + n) % n;
}
