using Engine;

namespace TQ;

/// <summary>
/// Shows the objects of a many-object effect one after another, one per <see cref="delayInterval"/> (the first on the
/// first frame): <see cref="showCount"/> random slots show their first alternative, in draw order, then every other
/// slot shows its second alternative, in slot order.
/// </summary>
public class HeiLongBoCtrl : Script
{
    public float delayInterval = 0.02f;
    public int showCount;
    public List<GameObject> longtouGoList = new();
    public List<GameObject> noLongTouGoList = new();
    public List<int> longtouShowIndexList = new();
    public List<int> noLongTouShowIndexList = new();
    public List<GameObject> showGoList = new();
    public int longtouAllCount;
    public int noLongTouAllCount;
    public bool isFirst;
    public float curTime;
    public int showIndex;

    protected override void OnWake()
    {
        longtouAllCount = longtouGoList.Count;
        noLongTouAllCount = noLongTouGoList.Count;
        showCount = Math.Min(showCount, longtouAllCount);
    }

    protected override void OnEnable()
    {
        foreach (var go in longtouGoList) if (go.IsAlive() && go.activeSelf) go.SetActive(false);
        foreach (var go in noLongTouGoList) if (go.IsAlive() && go.activeSelf) go.SetActive(false);
        showGoList.Clear();
        if (longtouAllCount == 0) return;
        longtouShowIndexList.Clear();
        for (int n = 0; n < showCount; n++)
        {
            int slot;
            do slot = Engine.Random.Range(0, longtouAllCount);
            while (longtouShowIndexList.Contains(slot));
            longtouShowIndexList.Add(slot);
            showGoList.Add(longtouGoList[slot]);
        }
        noLongTouShowIndexList.Clear();
        for (int i = 0; i < noLongTouAllCount; i++)
        {
            if (longtouShowIndexList.Contains(i)) continue;
            noLongTouShowIndexList.Add(i);
            showGoList.Add(noLongTouGoList[i]);
        }
        isFirst = true;
        curTime = 0;
        showIndex = 0;
    }

    protected override void OnUpdate()
    {
        if (showIndex >= showGoList.Count) return;
        curTime += Time.deltaTime;
        if (!isFirst && curTime < delayInterval) return;
        if (showGoList[showIndex].IsAlive()) showGoList[showIndex].SetActive(true);
        showIndex++;
        isFirst = false;
        curTime = 0;
    }
}
