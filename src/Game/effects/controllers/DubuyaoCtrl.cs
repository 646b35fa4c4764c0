/*
 * Runs a volley of pooled projectiles on top of EffectSelfMoveBase, whose engine callbacks lead to
 * the OnSelf steps overridden here. OnSelfEnable resets the clocks and has InitEffectData pick the
 * copies; OnSelfUpdate then calls Release, which aims and starts at most one copy, checks the end
 * time, and moves started copies through FlyToUp and then FlyToTarget. The pool is effectDatas,
 * the current volley is useEffectDatas, and showIndex is the next copy to release. The base clears
 * target on disabling, so it has to be set again for the next play before copies are released.
 */
using System.Numerics;
using Engine;

namespace TQ;

/// <summary>
/// A volley: on enabling it draws between <see cref="effectMinCount"/> and <see cref="effectMaxCount"/> projectiles,
/// releases them one per <see cref="createInterval"/> (the first at once) from random spots of a disc, lets each rise,
/// then fly to the target and burst. The component's <see cref="EffectSelfMoveBase.effectTra"/> and
/// <see cref="EffectSelfMoveBase.bombObj"/> are only templates: copies are made under this object on demand and kept
/// for the component's life. The end phase starts <see cref="EffectSelfMoveBase.durationTime"/> after enabling, applies
/// auto burst and auto close once, stops every copy and the releases, and raises the over callback once when it has
/// lasted <see cref="EffectSelfMoveBase.bombDurationTime"/>.
/// </summary>
public class DubuyaoCtrl : EffectSelfMoveBase
{
    public float createInterval;
    public bool isHaveFlyToUp = true;
    /// <summary>
    /// When false, Release works out the rise time from flyToUpSpeed instead of leaving the copy's
    /// flyToUpTime alone.
    /// </summary>
    public bool isflyToUpUseTime = true;
    public float flyToUpTime = 0.6f;
    public float flyToUpSpeed = 10;
    public bool isflyToTargetTime = true;
    public float flyToTargetTime = 0.6f;
    public float flyToTargetSpeed = 15;
    public bool isNeedLookTarget = true;
    public Vector3 targetOffset;
    /// <summary>
    /// When false, copies start at this object's origin and get no rise height, even with
    /// isHaveFlyToUp set.
    /// </summary>
    public bool isRandomCreate = true;
    public float radius = 3;
    public int effectMinCount = 5;
    public int effectMaxCount = 10;
    public float upFlyHeightMin;
    public float upFlyHeightMax = 3;
    public float upHeightMax = 4;
    [NonSerialized] public List<EffectData> effectDatas = new();
    [NonSerialized] public List<EffectData> useEffectDatas = new();
    public bool isStartIsAutoBomb;
    public bool isStartAutoCloseEff;
    public int showIndex;
    public float curCreateTime;
    public bool isFirst;

    /// <summary>One projectile of the pool: a copy of the flying visual and, when there is a template, of the burst visual.</summary>
    public sealed class EffectData
    {
        public bool isUse;
        public bool isFlyToUp;
        public Transform? effectTra;
        public GameObject? bombObj;
        public bool isNeedTargetBomb;
        public float flyToUpTime;
        public Vector3 flyToUpPos;
        public float flyToTargetTime;
        public Transform? target;
        public float bombDis;
        public Vector3 targetOffset;
        public bool isNeedLookAtTarget;
        /// <summary>
        /// One clock serves both phases; FlyToUp sets it back to zero when it hands over to
        /// FlyToTarget.
        /// </summary>
        public float curTime;
        public Vector3 startFlyPos;
        public bool isBomb;
        public bool isOver;

        /// <summary>
        /// The settings are taken from the owner once, when the copy is made. Changing them on the
        /// component later does not reach copies already in the pool, apart from the two times that
        /// Release may overwrite.
        /// </summary>
        public EffectData(Transform effectTra, GameObject? bombObj, DubuyaoCtrl owner)
        {
            this.effectTra = effectTra;
            this.bombObj = bombObj;
            isNeedTargetBomb = owner.isNeedTargetBomb;
            flyToUpTime = owner.flyToUpTime;
            flyToTargetTime = owner.flyToTargetTime;
            bombDis = owner.bombDis;
            targetOffset = owner.targetOffset;
            isNeedLookAtTarget = owner.isNeedLookTarget;
            effectTra.gameObject.SetActive(false);
            bombObj?.SetActive(false);
        }

        public void SetEffectData(Vector3 flyToUpPos, Transform? target)
        {
            this.flyToUpPos = flyToUpPos;
            this.target = target;
        }

        public void UpdateFlyToUpTime(float time) => flyToUpTime = time;

        public void UpdateFlyToTargetTime(float time) => flyToTargetTime = time;

        /// <summary>
        /// Has to come after the copy is placed, because its current world position becomes the
        /// start of the rise. The copy begins in the rise phase even without height to climb, and
        /// then holds its spot until flyToUpTime has run out.
        /// </summary>
        public void SetUse()
        {
            isUse = true;
            isFlyToUp = true;
            isOver = false;
            if (effectTra.IsAlive())
            {
                startFlyPos = effectTra!.position;
                effectTra.gameObject.SetActive(true);
            }
            HideBurst();
        }

        /// <summary>
        /// Interpolates in world space between fixed points, so moving the owner does not bend the
        /// rise. A time of zero or less puts the copy at the top at once; the flight to the target
        /// begins on the next frame.
        /// </summary>
        public void FlyToUp()
        {
            if (isOver || !effectTra.IsAlive()) return;
            curTime += Time.deltaTime;
            float t = flyToUpTime > 0 ? curTime / flyToUpTime : 1;
            if (t < 1)
            {
                effectTra!.position = Vector3.Lerp(startFlyPos, flyToUpPos, t);
                return;
            }
            effectTra!.position = flyToUpPos;
            startFlyPos = flyToUpPos;
            curTime = 0;
            isFlyToUp = false;
        }

        public void FlyToTarget()
        {
            if (isOver || !effectTra.IsAlive()) return;
            curTime += Time.deltaTime;
            // A target lost in flight ends the copy without a burst.
            if (!target.IsAlive())
            {
                effectTra!.gameObject.SetActive(false);
                isOver = true;
                return;
            }
            float t = flyToTargetTime > 0 ? curTime / flyToTargetTime : 1;
            // The aim point is computed anew on each frame in the target's own frame, so the copy
            // follows a moving or turning target while its flight time stays fixed.
            var aim = target!.TransformPoint(targetOffset);
            effectTra!.position = Vector3.Lerp(startFlyPos, aim, MathF.Min(t, 1));
            if (isNeedLookAtTarget)
            {
                var look = target.position - effectTra.position;
                // A direction of almost no length gives no usable rotation, so the last one is
                // kept.
                if (look.LengthSquared() > 1e-10f) effectTra.rotation = Rotations.LookRotation(look);
            }
            float d = Vector3.Distance(effectTra.position, aim);
            // Arrival is either the end of the flight time or coming closer than bombDis: with
            // 1.5, a copy 1.4 away at t = 0.8 bursts there, short of the aim point.
            if (t < 1 && d >= bombDis) return;
            var at = effectTra.position;
            effectTra.gameObject.SetActive(false);
            if (isNeedTargetBomb && bombObj.IsAlive()) Bomb(at);
            isOver = true;
        }

        /// <summary>
        /// The flag is set before the burst visual is checked, so the flying visual is hidden even
        /// when there is none to show, and a later auto burst cannot move a burst already shown.
        /// </summary>
        public void Bomb(Vector3 bombPos)
        {
            if (isBomb) return;
            isBomb = true;
            if (effectTra.IsAlive() && effectTra!.gameObject.activeSelf) effectTra.gameObject.SetActive(false);
            if (!bombObj.IsAlive()) return;
            bombObj!.transform.position = bombPos;
            bombObj.SetActive(true);
        }

        public void AutoClose()
        {
            if (effectTra.IsAlive() && effectTra!.gameObject.activeSelf) effectTra.gameObject.SetActive(false);
        }

        public void Recycle()
        {
            isUse = false;
            curTime = 0;
            isBomb = false;
            isOver = false;
            if (effectTra.IsAlive())
            {
                effectTra!.gameObject.SetActive(false);
                effectTra.localPosition = Vector3.Zero;
            }
            HideBurst();
        }

        public void Dispose()
        {
            effectTra = null;
            bombObj = null;
            target = null;
        }

        void HideBurst()
        {
            if (bombObj.IsAlive() && bombObj!.activeSelf) bombObj.SetActive(false);
        }
    }

    public override void OnAwake()
    {
        base.OnAwake();
        isUseHalfBombDis = false;
        type = 4;
    }

    /// <summary>
    /// Leaves out the base step, which would switch effectTra on; here it is a template and has to
    /// stay hidden.
    /// </summary>
    public override void OnSelfEnable()
    {
        isStartCalcBomb = true;
        if (effectTra.IsAlive() && effectTra!.gameObject.activeSelf) effectTra.gameObject.SetActive(false);
        isShowOver = false;
        curBombTime = 0;
        bombTime = Time.time + durationTime;
        if (bombObj.IsAlive() && bombObj!.activeSelf) bombObj.SetActive(false);
        isStartIsAutoBomb = false;
        isStartAutoCloseEff = false;
        InitEffectData();
        showIndex = 0;
        curCreateTime = 0;
        isFirst = true;
    }

    /// <summary>Draws the volley's size and takes that many copies, first from the pool in order, making the rest.</summary>
    protected internal void InitEffectData()
    {
        // The added 1 lets effectMaxCount itself be drawn: the defaults 5 and 10 call Range(5,
        // 11).
        int n = Engine.Random.Range(effectMinCount, effectMaxCount + 1);
        useEffectDatas.Clear();
        foreach (var data in effectDatas)
        {
            if (useEffectDatas.Count < n) useEffectDatas.Add(data);
            // Copies beyond the drawn number are reset too, so none stays visible from an earlier
            // play.
            data.Recycle();
        }
        while (useEffectDatas.Count < n)
        {
            var data = GetNoUseEffectData();
            effectDatas.Add(data);
            useEffectDatas.Add(data);
        }
    }

    /// <summary>
    /// Does not add the copy to the pool; the caller does. It needs a living effectTra, which the
    /// base checks before OnSelfEnable runs.
    /// </summary>
    protected internal EffectData GetNoUseEffectData()
    {
        var visual = Instantiate(effectTra!, transform);
        visual.localPosition = Vector3.Zero;
        visual.localRotation = Quaternion.Identity;
        visual.localScale = Vector3.One;
        GameObject? burst = null;
        if (bombObj.IsAlive())
        {
            burst = Instantiate(bombObj!, transform);
            burst.transform.localPosition = Vector3.Zero;
            burst.transform.localRotation = Quaternion.Identity;
            burst.transform.localScale = Vector3.One;
        }
        return new EffectData(visual, burst, this);
    }

    public override void OnSelfUpdate()
    {
        if (isShowOver)
        {
            // The end phase goes on counting until the callback is due; the copies stand still meanwhile.
            curBombTime += Time.deltaTime;
            if (curBombTime >= bombDurationTime) RaiseOver();
            return;
        }
        Release();
        if (Time.time >= bombTime)
        {
            curBombTime += Time.deltaTime;
            if (curBombTime >= bombDurationTime) RaiseOver();
            if (isAutoBomb) isStartIsAutoBomb = true;
            if (isAutoCloseEff) isStartAutoCloseEff = true;
            // Set before the loop below, which still runs on this frame and applies the auto
            // flags; from the next frame on the early return skips it.
            isShowOver = true;
        }
        foreach (var data in useEffectDatas)
        {
            if (!data.isUse) continue;
            if (data.isFlyToUp) data.FlyToUp();
            else data.FlyToTarget();
            if (isStartIsAutoBomb && data.effectTra.IsAlive()) data.Bomb(data.effectTra!.position);
            if (isStartAutoCloseEff) data.AutoClose();
        }
    }

    /// <summary>
    /// Starts the next copy when it is due. The timer restarts from zero rather than keeping the
    /// excess: with an interval of 0.1 and frames of 0.04 seconds, copies come every 0.12 seconds.
    /// </summary>
    void Release()
    {
        curCreateTime += Time.deltaTime;
        if (!(isFirst || curCreateTime >= createInterval) || showIndex >= useEffectDatas.Count) return;
        isFirst = false;
        var c = useEffectDatas[showIndex];
        float h = 0;
        if (isRandomCreate)
        {
            var p = Engine.Random.insideUnitCircle;
            h = isHaveFlyToUp ? Engine.Random.Range(upFlyHeightMin, upFlyHeightMax) : 0;
            if (c.effectTra.IsAlive()) c.effectTra!.localPosition = new Vector3(p.X * radius, 0, p.Y * radius);
            h = MathF.Min(h, upHeightMax);
        }
        // Read after the local placement above, so it is the world position of the chosen spot;
        // the rise goes along the world's Y axis.
        var from = c.effectTra.IsAlive() ? c.effectTra!.position : transform.position;
        var rise = from + Vector3.UnitY * h;
        c.SetEffectData(rise, target);
        if (isHaveFlyToUp && !isflyToUpUseTime && flyToUpSpeed > 0) c.UpdateFlyToUpTime(Vector3.Distance(from, rise) / flyToUpSpeed);
        // Measured once, from the top of the rise to the target's origin without targetOffset: 9
        // units at speed 15 give 0.6 seconds.
        if (!isflyToTargetTime && target.IsAlive() && flyToTargetSpeed > 0) c.UpdateFlyToTargetTime(Vector3.Distance(rise, target!.position) / flyToTargetSpeed);
        c.SetUse();
        curCreateTime = 0;
        showIndex++;
    }

    public override void OnSelfDisable()
    {
        base.OnSelfDisable();
        if (effectTra.IsAlive()) effectTra!.localPosition = Vector3.Zero;
        foreach (var data in effectDatas) data.Recycle();
    }

    /// <summary>
    /// Dispose only drops references; the copies themselves are children of this object.
    /// </summary>
    public override void OnSelfDestroy()
    {
        base.OnSelfDestroy();
        foreach (var data in effectDatas) data.Dispose();
        effectDatas.Clear();
        useEffectDatas.Clear();
    }
}
