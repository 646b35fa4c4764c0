using System.Numerics;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>
/// The local player's motor view: the moves the player starts by clicking the ground, and the stick, fly-drag and
/// fly-button input it keeps for the player's movement and flight.
/// </summary>
public class PlayerMotorView : MotorView
{
    /// <summary>The camera view that makes stick movement camera-relative; none clears it.</summary>
    public CameraView? cameraView { get; set; }

    /// <summary>Added to stick movement.</summary>
    public Vector2 SpeedOffset { get; set; }

    public Vector2 stickPan { get; private set; }
    public Vector2 flyRotatePan { get; private set; }
    public float flyMaxY { get; private set; } = float.MaxValue;
    public NLua.LuaTable? flyParams { get; private set; }
    public NLua.LuaTable? flyProperty { get; private set; }

    public void ResetStickPan() => stickPan = Vector2.Zero;

    /// <summary>Keeps the stick vector; the stick's first return to zero tells the proxy "resetNearRangeChase".</summary>
    public void HandleStickMove(Vector2 pan)
    {
        if (pan == Vector2.Zero && stickPan != Vector2.Zero) entity?.CallLua("resetNearRangeChase");
        stickPan = pan;
    }

    public void HandleFlyRotate(Vector2 pan) => flyRotatePan = pan;

    /// <summary>The local player's up/down button: held up 1, held down −1, released 0.</summary>
    public void OnFlyUpDown(bool pressed, bool isUp)
    {
        if (entity is EntityMainPlayer player) player.flyVertBtnSt = !pressed ? VerticalBtnState.None : isUp ? VerticalBtnState.Up : VerticalBtnState.Down;
    }

    public void InitFlyParams(NLua.LuaTable? table) => flyParams = table;
    public void InitFlyMaxY(float maxY) => flyMaxY = maxY;
    public void SetFlyProperty(NLua.LuaTable? table) => flyProperty = table;

    /// <summary>The camera's axes when a fly turn began; zero while no turn has saved them.</summary>
    public Vector3 rotateStartCameraForward { get; private set; }
    public Vector3 rotateStartCameraRight { get; private set; }

    public bool HasRotateStartCamera() => rotateStartCameraForward != Vector3.Zero || rotateStartCameraRight != Vector3.Zero;

    /// <summary>Saves the camera's axes at the start of a fly turn; axes already saved are kept.</summary>
    public void SetRotateStartCamera(Vector3 forward, Vector3 right)
    {
        if (HasRotateStartCamera()) return;
        rotateStartCameraForward = forward;
        rotateStartCameraRight = right;
    }

    /// <summary>Forgets the saved camera axes, as when the user turns the camera by hand.</summary>
    public void ResetRotateStartCamera() => rotateStartCameraForward = rotateStartCameraRight = Vector3.Zero;

    /// <summary>
    /// Click-to-move: when the proxy's "checkMoveState" allows it and the entity enters <c>CLICK_MOVE</c>, the proxy
    /// hears "startInputMove" and the player navigates to the point.
    /// </summary>
    public void HandleClickMove(float x, float y, float z)
    {
        if (entity is null || !entity.CallLua<bool>("checkMoveState")) return;
        if (!entity.ChangeState(ENTITY_STATE.CLICK_MOVE)) return;
        entity.CallLua("startInputMove");
        NaviToPosition(new Vector3(x, y, z));
    }

    /// <summary>A navigating player goes back to idle, which stops the navigation.</summary>
    public void StopNavi()
    {
        if (entity is not null && entity.NaviAgentActive()) entity.ChangeState(ENTITY_STATE.IDLE);
    }
}
