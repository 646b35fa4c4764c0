/*
 * Fires a volley from a set of arrow objects that are reused on every enable. OnWake hides the
 * objects and wraps them in NewPathData; OnEnable hands out yaws, by table position or by weighted
 * draw; OnUpdate launches arrows on a timer and moves those in flight. The draw works through the
 * isValid flags and weight ranges of the table entries, shared state that is rewritten before each
 * draw. OnDisable recycles the arrows, so the next enable starts from hidden objects at
 * startOffset.
 */
using System.Numerics;
using Engine;
using Engine.Effects;

namespace TQ;

/// <summary>
/// Fires a fan of arrows: each arrow takes a yaw from the path table (a weighted draw without repetition, or entry i
/// when <see cref="isFixed"/>), launches one per <see cref="delayTime"/> (the first on the first frame, or all at once)
/// and flies straight ahead at <see cref="flySpeed"/> until <see cref="flyCloseTime"/> after its launch.
/// </summary>
public class MultipleArrowsCtrl : Script
{
    public bool isOpenOnce;
    public bool isNoUpdatePos;
    public float delayTime = 0.04f;
    public float flySpeed = 15;
    public int arrowCount = 6;
    public bool isFixed;
    public float flyCloseTime = 2;
    public int randomMin = 4;
    public int randomMax = 5;
    public Vector3 startOffset;
    public List<MultipleArrowsPathData> pathDatas = new();
    public List<GameObject> effectObjs = new();
    public List<NewPathData> newPathDatas = new();
    public int weightValue = 1000;
    public int curWeightMaxValue;
    public float curTime;
    public bool isFlyCountDown = true;
    public int arrowPathNum;
    public int curFlyIndex;

    protected override void OnWake()
    {
        foreach (var go in effectObjs)
        {
            if (!go.IsAlive()) continue;
            go.transform.localPosition = startOffset;
            go.SetActive(false);
        }
        newPathDatas.Clear();
        // The shorter of arrowCount and the object list decides the size of the fan; objects
        // beyond it stay hidden.
        for (int i = 0; i < arrowCount && i < effectObjs.Count; i++) newPathDatas.Add(new NewPathData(effectObjs[i], startOffset, isNoUpdatePos));
    }

    protected override void OnEnable()
    {
        isFlyCountDown = true;
        // A full timer lets the first OnUpdate launch at once instead of waiting for delayTime.
        curTime = delayTime;
        curFlyIndex = 0;
        if (isFixed)
        {
            FixedPath();
            return;
        }
        foreach (var p in pathDatas) p.SetIsValid(true);
        foreach (var arrow in newPathDatas) arrow.Recycle();
        RandomPath();
    }

    internal void FixedPath()
    {
        for (int i = 0; i < newPathDatas.Count && i < pathDatas.Count; i++) newPathDatas[i].SetPathInfo(pathDatas[i].id, pathDatas[i].offsetAngle);
    }

    /// <summary>
    /// Draws in two rounds. The first n arrows take different entries as long as available ones
    /// with weight remain; flipping every flag then leaves just those entries available, so the
    /// other arrows repeat yaws already in use. With 6 arrows and n = 4, arrows 4 and 5 draw from
    /// the four entries of the first round.
    /// </summary>
    internal void RandomPath()
    {
        int n = Engine.Random.Range(randomMin, randomMax + 1);
        arrowPathNum = Math.Min(newPathDatas.Count, n);
        for (int i = 0; i < arrowPathNum; i++) DrawPath(newPathDatas[i]);
        foreach (var p in pathDatas) p.ReverseSetValid();
        for (int i = arrowPathNum; i < newPathDatas.Count; i++) DrawPath(newPathDatas[i]);
    }

    void DrawPath(NewPathData arrow)
    {
        int id = GetUniquePathId();
        // An id outside the table, as with an empty table where GetPathId returns 0, gives a yaw
        // of 0.
        if ((uint)id < (uint)pathDatas.Count)
        {
            pathDatas[id].SetIsValid(false);
            arrow.SetPathInfo(id, pathDatas[id].offsetAngle);
        }
        else arrow.SetPathInfo(id, 0);
    }

    internal int GetUniquePathId()
    {
        RefreshPathDataWeightValue();
        int num = curWeightMaxValue > 0 ? Engine.Random.Range(0, curWeightMaxValue) : 0;
        return GetPathId(num);
    }

    /// <summary>
    /// Lays the ranges of the available entries end to end from 0, each as wide as its ratio times
    /// weightValue. Ratios 0.25 and 0.5 with 1000 give [0, 250) and [250, 750) and a total of 750,
    /// so ratios need not add up to 1. It must run before each draw, since the previous draw took
    /// an entry out.
    /// </summary>
    internal void RefreshPathDataWeightValue()
    {
        int w = 0;
        foreach (var p in pathDatas)
        {
            if (!p.GetIsValid()) continue;
            int max = w + (int)(p.weightRatio * weightValue);
            p.UpdateWeightValue(w, max);
            w = max;
        }
        curWeightMaxValue = w;
    }

    /// <summary>
    /// Falls back to 0 when no range holds num, for example when the total weight is 0; DrawPath
    /// then uses entry 0 even if it was drawn before.
    /// </summary>
    internal int GetPathId(int num)
    {
        foreach (var p in pathDatas) if (p.IsCheckMacth(num)) return p.id;
        return 0;
    }

    protected override void OnUpdate()
    {
        float dt = Time.deltaTime;
        if (isFlyCountDown)
        {
            curTime += dt;
            if (curTime >= delayTime)
            {
                // Time beyond the delay is dropped, so a slow frame launches one arrow, not
                // several.
                curTime = 0;
                if (isOpenOnce)
                {
                    foreach (var arrow in newPathDatas) arrow.SetFly(Time.time + flyCloseTime);
                    isFlyCountDown = false;
                }
                else
                {
                    if (curFlyIndex < newPathDatas.Count) newPathDatas[curFlyIndex].SetFly(Time.time + flyCloseTime);
                    curFlyIndex++;
                    if (curFlyIndex >= newPathDatas.Count) isFlyCountDown = false;
                }
            }
        }
        foreach (var arrow in newPathDatas)
        {
            // An arrow with isNoUpdatePos set is skipped here, so it neither moves nor times out
            // and stays shown until Recycle.
            if (!arrow.isUpdatePos || arrow.isClose || !arrow.effectObj.IsAlive()) continue;
            var t = arrow.effectObj.transform;
            // Moves along the arrow's own forward axis in its parent's space: speed 15 and a frame
            // of 0.02 s give 0.3 units.
            t.localPosition += Vector3.Transform(Vector3.UnitZ, t.localRotation) * (flySpeed * dt);
            arrow.CheckClose();
        }
    }

    protected override void OnDisable()
    {
        foreach (var arrow in newPathDatas) arrow.Recycle();
    }

    /// <summary>One arrow of the fan: its path, its trails (inactive objects included, so a recycled arrow starts clean) and its close time.</summary>
    public sealed class NewPathData
    {
        public int pathId;
        public float offsetAngle;
        public readonly GameObject effectObj;
        public bool isUpdatePos;
        public readonly bool isNoUpdatePos;
        public bool isClose;
        public readonly TrailRenderer[] trailRenderers;
        public readonly Vector3 startOffset;
        public float closeTime;

        public NewPathData(GameObject arrow, Vector3 startOffset, bool isNoUpdatePos)
        {
            effectObj = arrow;
            this.startOffset = startOffset;
            this.isNoUpdatePos = isNoUpdatePos;
            trailRenderers = arrow.IsAlive() ? arrow.GetComponentsInChildren<TrailRenderer>(true) : [];
        }

        public void Recycle()
        {
            closeTime = 0;
            isClose = false;
            pathId = 0;
            offsetAngle = 0;
            if (!effectObj.IsAlive()) return;
            effectObj.SetActive(false);
            effectObj.transform.localPosition = startOffset;
            foreach (var trail in trailRenderers) if (trail.IsAlive()) trail.Clear();
        }

        public void SetPathInfo(int id, float angle)
        {
            pathId = id;
            offsetAngle = angle;
        }

        /// <summary>
        /// Takes an absolute game time, not a duration. The pose is set before the object is
        /// activated, so the arrow does not appear at its last place.
        /// </summary>
        public void SetFly(float close)
        {
            isUpdatePos = !isNoUpdatePos;
            if (effectObj.IsAlive())
            {
                effectObj.transform.localPosition = startOffset;
                effectObj.transform.localRotation = Rotations.Euler(0, offsetAngle, 0);
                effectObj.SetActive(true);
            }
            closeTime = close;
            isClose = false;
        }

        /// <summary>Hides the arrow once the game time has reached its close time.</summary>
        public void CheckClose()
        {
            if (Time.time < closeTime) return;
            if (effectObj.IsAlive()) effectObj.SetActive(false);
            isClose = true;
        }
    }
}
