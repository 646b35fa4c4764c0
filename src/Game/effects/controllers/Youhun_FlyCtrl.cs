using System.Numerics;
using Engine;

namespace TQ;

/// <summary>
/// Releases three souls one per <see cref="flyInterval"/> (the first after one interval): souls 0 and 2 fly the same
/// way round, soul 1 the other way, and soul 2 takes a path with height; which way is drawn at each enabling.
/// </summary>
public class Youhun_FlyCtrl : Script
{
    public float flyInterval = 0.1f;
    public List<GameObject> youhunObjs = new();
    public Youhun?[] youhuns = new Youhun?[3];
    public float curTime;
    public int curFlyIndex;
    public int allCount = 3;
    public int normalStartIndex;

    protected override void OnWake()
    {
        for (int i = 0; i < youhuns.Length && i < youhunObjs.Count; i++)
            youhuns[i] = youhunObjs[i].IsAlive() ? youhunObjs[i].GetComponentInChildren<Youhun>(true) : null;
    }

    protected override void OnEnable()
    {
        curTime = 0;
        curFlyIndex = 0;
        normalStartIndex = Engine.Random.Range(0, 2);
        SetVariant(0, false, normalStartIndex == 1);
        SetVariant(1, false, normalStartIndex == 0);
        SetVariant(2, true, normalStartIndex == 1);
        foreach (var go in youhunObjs)
        {
            if (!go.IsAlive()) continue;
            go.transform.localPosition = Vector3.Zero;
            go.SetActive(false);
        }
    }

    void SetVariant(int i, bool height, bool back)
    {
        if (youhuns[i] is not { } soul || !soul.IsAlive()) return;
        soul.isOpenUpdateHeight = height;
        soul.isBackFly = back;
    }

    protected override void OnUpdate()
    {
        curTime += Time.deltaTime;
        if (curFlyIndex >= allCount || curTime < flyInterval) return;
        curTime = 0;
        if (curFlyIndex < youhunObjs.Count && youhunObjs[curFlyIndex].IsAlive()) youhunObjs[curFlyIndex].SetActive(true);
        curFlyIndex++;
    }
}
