using System.Numerics;
using Engine;
using NLua;
using Platform.Lua;
using TQ.Utility;

namespace TQ;

/// <summary>
/// Throws a dying monster off the stage: <see cref="SetFlyInfo"/> (from Lua) sends it sideways to the right or left
/// edge, turning it to face out; once it passes the edge's fall line it drops <see cref="flyHeight"/> while flipping
/// over; <see cref="action"/> is raised once, <see cref="actionTime"/> after the start. The frame that passes each
/// duration applies the exact end values, so the monster ends at the edge, the full drop and the full turn.
/// </summary>
public class XueSeChengBaoMonsterDieCtrl : Script
{
    public bool isRight;
    public float rightMark = 14.5f;
    public float rightStartFlyY = 16;
    public float leftStartFlyY = 13;
    public float horizFlyTime = 0.2f;
    public float vertFlyTime = 1;
    public float actionTime;
    public float rightX = 17;
    public float leftX = 12;
    public float flyHeight = 15;
    [NonSerialized] public LuaFunction? action;

    float flyX, curFlyX, flyY, curFlyY, rotY, curRotY, rotX, curRotX, startFlyX, startFlyY, startRotX, startRotY;
    Vector3 pos, rot, startPos, startRot;
    bool isOk;
    float curHorizFlyTime, curVertFlyTime, curActionTime;
    bool isStartFlyY, isOver, isAction, isHorizOver;

    /// <summary>True while a throw runs (set up and not over).</summary>
    public bool isFlying => isOk && !isOver;

    public void SetFlyInfo()
    {
        var world = transform.position;
        isRight = world.X >= rightMark;
        flyX = isRight ? rightX : leftX;
        rotY = isRight ? 90 : -90;
        flyY = world.Y - flyHeight;
        rotX = 180;
        pos = startPos = world;
        rot = startRot = transform.eulerAngles;
        startFlyX = pos.X;
        startFlyY = pos.Y;
        startRotX = rot.X % 360;
        startRotY = rot.Y % 360;
        curFlyX = pos.X;
        curFlyY = pos.Y;
        curRotX = startRotX;
        curRotY = startRotY;
        curHorizFlyTime = curVertFlyTime = curActionTime = 0;
        isStartFlyY = isOver = isAction = isHorizOver = false;
        isOk = true;
    }

    protected override void OnDisable() => isOk = false;

    protected override void OnUpdate()
    {
        if (!isOk || isOver) return;
        float dt = Time.deltaTime;
        if (!isAction)
        {
            curActionTime += dt;
            if (curActionTime >= actionTime)
            {
                isAction = true;
                RaiseAction();
            }
        }
        if (!isHorizOver)
        {
            curHorizFlyTime += dt;
            float t = horizFlyTime > 0 ? curHorizFlyTime / horizFlyTime : 1;
            isHorizOver = t >= 1;
            curFlyX = Lerp(startFlyX, flyX, t);
            curRotY = Lerp(startRotY, rotY, t);
        }
        if (!isStartFlyY) isStartFlyY = isRight ? transform.position.X >= rightStartFlyY : transform.position.X <= leftStartFlyY;
        if (isStartFlyY)
        {
            curVertFlyTime += dt;
            float t = vertFlyTime > 0 ? curVertFlyTime / vertFlyTime : 1;
            if (t >= 1) isOver = true;
            curFlyY = Lerp(startFlyY, flyY, t);
            curRotX = Lerp(startRotX, rotX, t);
        }
        pos = new Vector3(curFlyX, curFlyY, pos.Z);
        rot = new Vector3(curRotX, curRotY, 0);
        transform.position = pos;
        transform.rotation = Rotations.Euler(rot);
    }

    void RaiseAction()
    {
        if (action is null || LuaState.Of(action) is not { IsDisposed: false } state) return;
        using var call = state.Hold(action, "action");
        try { call.Call(); }
        catch (LuaCallException e) { GameLog.LogException(e); }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);
}
