using System.Numerics;
using Engine;
using Platform.Lua;
using TQ.Utility;

namespace TQ.Entites;

/// <summary>
/// A tilting terrace: each frame it turns its position agent towards the tilt inputs (local Euler x from
/// <see cref="inclineY"/>, z from <see cref="inclineX"/>), telling the proxy while it turns, and rolls the synchronised
/// ball towards its target. On the boss terrace the local player tilts it with the device's acceleration.
/// </summary>
public class EntityTerrace : Entity
{
    /// <summary>How close, in degrees, the turn comes before it counts as done.</summary>
    public const float TurnDoneDegrees = 0.01f;

    public float inclineX;
    public float inclineY;
    public Transform? SyncBall;
    public bool isBoss;
    public bool canIncline;
    public float inclineSpeed = 3;
    public float angleFactor = 40;
    public float tiltLimit;
    public Vector3 syncBallTarget;
    public Quaternion syncBallRotation = new(0, 0, 0, 0);
    public float syncBallSpeed = 10;
    public Vector3 targetAngles;

    /// <summary>
    /// The base step, the tilt inputs from "inclineX" and "inclineY" and the limit from "tiltAngle"; the agent starts
    /// at the angles the turn aims at, so a new terrace does not turn until its inputs change.
    /// </summary>
    public override void OnCreateEntity(NLua.LuaTable proxy)
    {
        base.OnCreateEntity(proxy);
        inclineX = GetField("inclineX", 0);
        inclineY = GetField("inclineY", 0);
        tiltLimit = GetField("tiltAngle", 20f);
        if (positionAgent is not null) positionAgent.localEulerAngles = new Vector3(inclineY, 0, inclineX);
    }

    protected override void OnUpdate()
    {
        if (isBoss && canIncline)
        {
            var a = Input.acceleration;
            inclineX = Math.Clamp(-(a.X * angleFactor), -tiltLimit, tiltLimit);
            inclineY = Math.Clamp(a.Y * angleFactor, -tiltLimit, tiltLimit);
        }
        if (Turn(Time.deltaTime)) TellTurned();
        MoveBall(Time.deltaTime);
    }

    /// <summary>
    /// One step towards the target; true when the agent was not there yet. The angle between the two rotations is
    /// measured, not their Euler angles, so a negative target angle finishes like a positive one.
    /// </summary>
    bool Turn(float dt)
    {
        targetAngles = new Vector3(inclineY, 0, inclineX);
        if (positionAgent is null) return false;
        var target = Rotations.Euler(targetAngles);
        var current = positionAgent.localRotation;
        if (Rotations.Angle(current, target) <= TurnDoneDegrees) return false;
        positionAgent.localRotation = Quaternion.Lerp(current, target, Math.Clamp(dt * inclineSpeed, 0, 1));
        return true;
    }

    void TellTurned()
    {
        try
        {
            CallLua("checkPlayerHeight");
            var angles = positionAgent!.localEulerAngles;
            CallLua("updatePlayerTilt", angles.X, angles.Z);
        }
        catch (LuaCallException e) { GameLog.LogException(e); }
    }

    void MoveBall(float dt)
    {
        if (SyncBall is null || Vector3.Distance(SyncBall.localPosition, syncBallTarget) <= 0.01f) return;
        float t = Math.Clamp(dt * syncBallSpeed, 0, 1);
        SyncBall.localPosition = Vector3.Lerp(SyncBall.localPosition, syncBallTarget, t);
        SyncBall.localRotation = Quaternion.Lerp(SyncBall.localRotation, syncBallRotation, t);
    }

    public Vector3 GetCurrentIncline() => positionAgent?.localEulerAngles ?? Vector3.Zero;

    public Vector3 GetCurrentBallPosition() => SyncBall?.localPosition ?? Vector3.Zero;

    public void SyncBallPosition(float x, float y, float z, float rx, float ry, float rz, float rw)
    {
        syncBallTarget = new Vector3(x, y, z);
        syncBallRotation = new Quaternion(rx, ry, rz, rw);
    }

    /// <summary>Deactivates the active scene object "Ground", when there is one.</summary>
    public void DisableTempGround() => GameObject.Find("Ground")?.SetActive(false);
}
