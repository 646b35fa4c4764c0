/*
 * Simulates a burst of instances on the CPU and hands their positions, rotations and alphas to a
 * render object on each update. InitData, run on waking, builds the state array and the render
 * object that OnEnable then resets and places. Step takes each slot from waiting to placed, flying
 * and arrived, and a slot is not reused until the next enabling. The struct keeps one slot's
 * state, and its fade counts only when isOpenFadeOut is set. Disabling or destroying stops the
 * steps and resets the drawing under the same effectId.
 */
using System.Numerics;
using Engine;
using Engine.Assets;

namespace Framework;

/// <summary>One instance of a basic cone burst: rotation (w first), position, flight state and its compounding fade.</summary>
public struct XiFengCiInspectorInfo
{
    public Vector4 angle;
    public Vector3 pos;
    public bool isInited;
    public bool isFinished;
    public float alpha;
    public float fadeStartTime, curFadeStartTime, fadeOutTime, curFadeOutTime;

    public void InitAlpha(float fadeStartTime, float fadeOutTime)
    {
        alpha = 1;
        this.fadeStartTime = fadeStartTime;
        this.fadeOutTime = fadeOutTime;
        curFadeStartTime = curFadeOutTime = 0;
    }

    /// <summary>Each step scales the alpha already reduced, so the fade falls faster than linear and reaches 0 at its end.</summary>
    public void UpdateAlpha(float dt)
    {
        // A zero fade time or a negative start time means no fade: alpha stays at the 1 set by
        // InitAlpha.
        if (fadeOutTime == 0 || fadeStartTime < 0) return;
        curFadeStartTime += dt;
        if (curFadeStartTime < fadeStartTime) return;
        curFadeOutTime += dt;
        // With a fade time of 1 and steps of 0.25, alpha goes 0.75, 0.375, 0.094, 0, where a
        // linear fade would give 0.75, 0.5, 0.25, 0. The curve therefore depends on the step
        // length.
        alpha = curFadeOutTime >= fadeOutTime ? 0 : alpha * (1 - curFadeOutTime / fadeOutTime);
    }
}

/// <summary>
/// The basic cone burst: from the second update after enabling, <see cref="initPerFrame"/> instances a update leave
/// random points of a disc and fly to the cone's apex, drawn with one instanced draw at full alpha or a single fade.
/// </summary>
public class EffectXiFengCi : Script
{
    public float radius = 2;
    public float angle = 12;
    public float speed = 20;
    public float clip = 10;
    public Mesh? mesh;
    public int totalCount;
    public int initPerFrame;
    public float startRotationY;
    public Vector3 size = Vector3.One;
    public Texture2D? texture;
    public Color TintColor = Color.white;
    public bool isOpenFadeOut;
    public float fadeStartTime;
    public float fadeOutTime;
    [NonSerialized] public Vector3 piovtPoint;
    [NonSerialized] public float timer;
    [NonSerialized] public int curFrame;
    [NonSerialized] public bool isStart;
    [NonSerialized] public XiFengCiInspectorInfo[] propertyInfo = [];
    [NonSerialized] public EffectXiFengCiRender? xifenci;
    [NonSerialized] public string effectId = "";
    [NonSerialized] public XiFengCiProperty xifengciProperty = new();
    [NonSerialized] public float randomRadius, randomAngle;
    bool _emptyLogged;

    protected override void OnWake()
    {
        effectId = InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        InitData();
    }

    /// <summary>
    /// The apex, the array length and the shared draw settings are fixed here, so a later change to
    /// radius, angle, totalCount or size needs another call.
    /// </summary>
    public void InitData()
    {
        piovtPoint = XiFengCiMath.Apex(radius, angle);
        propertyInfo = new XiFengCiInspectorInfo[Math.Max(0, totalCount)];
        xifenci = new EffectXiFengCiRender();
        xifenci.InitMesh(mesh, totalCount);
        xifenci.SetShareProPerperty(size, startRotationY, texture, TintColor, clip);
    }

    protected override void OnEnable()
    {
        // Clearing must come before InitAlpha: the other way round it would wipe the alpha and
        // fade times, and the instances would stay at alpha 0 for the whole flight.
        Array.Clear(propertyInfo);
        if (isOpenFadeOut)
            for (int i = 0; i < propertyInfo.Length; i++) propertyInfo[i].InitAlpha(fadeStartTime, fadeOutTime);
        timer = 0;
        curFrame = 0;
        xifenci?.InitPos(transform.localToWorldMatrix);
        isStart = true;
    }

    protected override void OnDisable()
    {
        isStart = false;
        xifenci?.ResetCommandBuffer(effectId);
    }

    protected override void OnDestroyed()
    {
        isStart = false;
        xifenci?.ResetCommandBuffer(effectId);
    }

    protected override void OnUpdate() => Step(Time.deltaTime);

    public void Step(float dt)
    {
        if (!isStart || xifenci is null) return;
        if (totalCount <= 0)
        {
            if (!_emptyLogged) Log.Error($"{name}: cone burst with {totalCount} instances draws nothing");
            _emptyLogged = true;
            return;
        }
        xifengciProperty.Clear();
        for (int i = 0; i < propertyInfo.Length; i++)
        {
            // Taken by reference because the record is a struct; changes to a copy would be lost.
            ref var info = ref propertyInfo[i];
            // With initPerFrame at 3, the first update releases nothing, the second slots 0 to 2,
            // the third slots 3 to 5.
            if (i >= curFrame * initPerFrame)
            {
                // Waiting slots still add an entry, which keeps the three lists at one entry per
                // slot, in slot order.
                Append(Vector3.Zero, info.angle, 0);
                continue;
            }
            if (!info.isInited)
            {
                // The radius is drawn evenly, not the area, so points crowd towards the centre:
                // about half fall within half the radius, a quarter of the disc.
                randomRadius = Engine.Random.Range(0f, radius);
                randomAngle = Engine.Random.Range(0f, 6.2831855f);
                info.pos = new Vector3(randomRadius * MathF.Sin(randomAngle), randomRadius * MathF.Cos(randomAngle), 0);
                info.angle = XiFengCiMath.LookAt(info.pos, piovtPoint, Vector3.UnitZ);
                info.isInited = true;
                Append(info.pos, info.angle, 0);
                continue;
            }
            if (!info.isFinished)
            {
                info.pos = XiFengCiMath.MoveTowards(info.pos, piovtPoint, speed * dt);
                // The distance is squared, so arrival means within 0.00001 units of the apex. From
                // then on the slot is sent with alpha 0.
                if (Vector3.DistanceSquared(info.pos, piovtPoint) < 1e-10f) info.isFinished = true;
            }
            float alpha = 0;
            if (!info.isFinished)
            {
                if (isOpenFadeOut) { info.UpdateAlpha(dt); alpha = info.alpha; }
                else alpha = 1;
            }
            Append(info.pos, info.angle, alpha);
        }
        xifenci.UpdateCommandBuffer(effectId, xifengciProperty);
        curFrame++;
        timer += dt;
    }

    void Append(Vector3 pos, Vector4 rotation, float alpha)
    {
        xifengciProperty.propertyPos.Add(new Vector4(pos, 0));
        xifengciProperty.propertyAngle.Add(rotation);
        xifengciProperty.propertyAlpha.Add(alpha);
    }

    public Vector4 LookAt(Vector3 startPos, Vector3 targetPos, Vector3 compareVector) => XiFengCiMath.LookAt(startPos, targetPos, compareVector);
}
