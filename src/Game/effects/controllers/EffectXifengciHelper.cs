using System.Numerics;
using Engine;

namespace TQ;

/// <summary>
/// Fills a cone with flying copies of <see cref="effectObj"/>: at waking it makes <see cref="totalCount"/> copies;
/// each enabling releases <see cref="initPerFrame"/> of them every <see cref="intervalFrame"/> frames (the first on
/// the first frame), each from a random point of a disc of <see cref="radius"/> across the forward axis to the cone's
/// apex (or <see cref="targetPos"/> when asked), advancing once per frame from the frame after its start and
/// arriving <see cref="flyTime"/> after it. The flight runs in
/// the spawner's own space, so a moved or turned spawner keeps the cone on itself. Its height follows its heading
/// through <see cref="xifengciDatas"/> (ranges inclusive, the first match wins).
/// </summary>
public class EffectXifengciHelper : Script
{
    public Vector3 startOffset;
    public bool isUseFlyTargetPos;
    public Vector3 targetPos;
    public float radius = 3;
    public float angle = 12;
    public float flyTime = 0.3f;
    public int totalCount = 30;
    public int initPerFrame = 1;
    public int intervalFrame = 1;
    public GameObject? effectObj;
    public List<XifengciData> xifengciDatas = new();
    public Vector3 offset;
    public Data[]? effectDatas;
    public Vector3 normlizeVector;
    public Vector3 crossValue;
    public float tempAngle;
    public int showCurFrame;
    public int curShowCount;
    public bool isFirst;
    public float randomRadius;
    public float randomAngle;

    protected override void OnWake() => InitData();

    internal void InitData()
    {
        offset = isUseFlyTargetPos ? targetPos : new Vector3(0, 0, radius / MathF.Tan(angle * 0.017453292f));
        targetPos = offset;
        effectDatas = new Data[Math.Max(0, totalCount)];
        if (!effectObj.IsAlive())
        {
            if (totalCount > 0) TQ.Utility.GameLog.LogError("EffectXifengciHelper " + name + ": no effectObj to copy");
            effectDatas = [];
            return;
        }
        for (int i = 0; i < effectDatas.Length; i++)
        {
            var go = EngineObject.Instantiate(effectObj!, transform);
            go.name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localScale = Vector3.One;
            effectDatas[i] = new Data(go, offset, flyTime);
        }
    }

    protected override void OnEnable()
    {
        showCurFrame = 0;
        curShowCount = 0;
        isFirst = true;
        float yaw = (transform.eulerAngles.Y % 360 + 360) % 360;
        foreach (var d in xifengciDatas)
        {
            if (yaw < d.minAngle || yaw > d.maxAngle) continue;
            var p = transform.localPosition;
            transform.localPosition = new Vector3(p.X, d.yHeight, p.Z);
            break;
        }
        ResetDatas();
    }

    internal void ResetDatas()
    {
        if (effectDatas is null) return;
        foreach (var d in effectDatas) d?.Recycle();
    }

    protected override void OnUpdate()
    {
        if (effectDatas is null) return;
        if (isFirst || showCurFrame >= intervalFrame)
        {
            isFirst = false;
            if (curShowCount < effectDatas.Length)
            {
                showCurFrame = 0;
                curShowCount += initPerFrame;
            }
        }
        float dt = Time.deltaTime;
        for (int i = 0; i < effectDatas.Length && i < curShowCount; i++)
        {
            var d = effectDatas[i];
            if (d is null) continue;
            if (!d.isInited)
            {
                randomRadius = Engine.Random.Range(0f, radius);
                randomAngle = Engine.Random.Range(0f, 6.2831855f);
                d.SetUse(new Vector3(randomRadius * MathF.Sin(randomAngle), randomRadius * MathF.Cos(randomAngle), 0) + startOffset);
                continue;
            }
            d.UpdatePos(dt);
        }
        showCurFrame++;
    }

    protected override void OnDestroyed()
    {
        if (effectDatas is null) return;
        for (int i = effectDatas.Length - 1; i >= 0; i--)
        {
            effectDatas[i]?.Dispose();
            effectDatas[i] = null!;
        }
        effectDatas = null;
    }

    /// <summary>The rotation (w, x, y, z) that turns <paramref name="compareVector"/> onto the direction from start to target.</summary>
    public Vector4 LookAt(Vector3 startPos, Vector3 targetPos, Vector3 compareVector)
    {
        normlizeVector = Vector3.Normalize(targetPos - startPos);
        crossValue = Vector3.Normalize(Vector3.Cross(normlizeVector, compareVector));
        tempAngle = MathF.Acos(Vector3.Dot(compareVector, normlizeVector));
        float s = MathF.Sin(tempAngle / 2);
        return new Vector4(MathF.Cos(tempAngle / 2), crossValue.X * s, crossValue.Y * s, crossValue.Z * s);
    }

    /// <summary>One copy: its object, its start point and flight clock in the spawner's space.</summary>
    public sealed class Data(GameObject go, Vector3 targetPos, float flyTime)
    {
        public GameObject? go = go;
        public bool isInited;
        public bool isFinished;
        public Vector3 targetPos = targetPos;
        public float flyTime = flyTime;
        public float curTime;
        public Vector3 startPos;

        public void SetUse(Vector3 pos)
        {
            isInited = true;
            startPos = pos;
            curTime = 0;
            if (!go.IsAlive()) return;
            go!.transform.localPosition = pos;
            go.SetActive(true);
        }

        /// <summary>One step of the flight: towards the target in the spawner's space, facing it; it ends at the flight time.</summary>
        public void UpdatePos(float dt)
        {
            if (isFinished) return;
            if (flyTime <= 0)
            {
                SetFinished();
                return;
            }
            curTime += dt;
            if (go.IsAlive())
            {
                var t = go!.transform;
                t.localPosition = Vector3.Lerp(startPos, targetPos, Math.Min(1, curTime / flyTime));
                if (t.parent is { } spawner)
                {
                    var at = spawner.TransformPoint(targetPos);
                    if (Vector3.DistanceSquared(at, t.position) > 1e-10f) t.LookAt(at);
                }
            }
            if (curTime >= flyTime) SetFinished();
        }

        public void SetFinished()
        {
            isFinished = true;
            if (go.IsAlive()) go!.SetActive(false);
        }

        public void Recycle()
        {
            isInited = false;
            isFinished = false;
            curTime = 0;
            if (go.IsAlive()) go!.SetActive(false);
        }

        public void Dispose()
        {
            if (go.IsAlive()) EngineObject.Destroy(go!);
            go = null;
        }
    }
}
