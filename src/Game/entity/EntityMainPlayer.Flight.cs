using System.Numerics;
using NLua;

namespace TQ.Entites;

/// <summary>The local player's up/down flight button.</summary>
public enum VerticalBtnState { Down = -1, None = 0, Up = 1 }

/// <summary>How the local player's flight is steered: by stick and drag, by tilting the device, or forward by itself.</summary>
public enum FlyMode { Normal = 0, Gyro = 1, Forward = 2 }

// The local player's flight: mode, auto-forward, the up/down button, the gyro thresholds of tilt steering and the
// scripts' flight parameters handed to the motor view.
public partial class EntityMainPlayer
{
    public const string ON_FLY_MODE_CHANGE = "ON_FLY_MODE_CHANGE";

    public bool flyMoving;
    /// <summary>Set by the scripts while the forward flight must not move the player.</summary>
    public bool flyForbidMove;
    public float gyroMinX = 0.17f, gyroUpMaxY = -0.85f, gyroDownMinY = -0.5f, gyroDownMaxY = -0.1f, gyroX = 3, gyroY = 2;
    public VerticalBtnState flyVertBtnSt;
    public FlyMode flyMode;
    public bool autoForword;

    /// <summary>
    /// Takes off or lands. The movable entity announces a real change; a repeated request is announced here, so every
    /// call reaches the bus exactly once. Landing, changed or not, clears the fly speeds and the button.
    /// </summary>
    public override void ChangeFlyState(bool fly)
    {
        bool changed = isFly != fly;
        base.ChangeFlyState(fly);
        if (!fly)
        {
            forwardFlySpeed = Vector3.Zero;
            verticalFlySpeed = 0;
            flyVertBtnSt = VerticalBtnState.None;
        }
        if (!changed) facade?.SendMessageCommand(fly ? ON_FLY_START : ON_FLY_END);
    }

    public void SetFlyMode(int mode)
    {
        flyMode = (FlyMode)mode;
        facade?.SendMessageCommand(ON_FLY_MODE_CHANGE);
    }

    public void SetAutoForward(bool auto) => autoForword = auto;
    public bool IsAutoFly() => flyMode is FlyMode.Gyro or FlyMode.Forward;
    public bool IsAutoFlyForwad() => IsAutoFly() && autoForword;
    public bool IsInGyroFly() => isFly && flyMode == FlyMode.Gyro;
    public bool IsInForwardFly() => flyMode == FlyMode.Forward;

    /// <summary>The motor view's turning and boost parameters, then the gyro thresholds the table names (the others stay).</summary>
    public void InitFlyParams(LuaTable table)
    {
        playerMotorView?.InitFlyParams(table);
        gyroMinX = Platform.Lua.LuaTables.Get(table, "gyroMinX", gyroMinX);
        gyroUpMaxY = Platform.Lua.LuaTables.Get(table, "gyroUpMaxY", gyroUpMaxY);
        gyroDownMinY = Platform.Lua.LuaTables.Get(table, "gyroDownMinY", gyroDownMinY);
        gyroDownMaxY = Platform.Lua.LuaTables.Get(table, "gyroDownMaxY", gyroDownMaxY);
        gyroX = Platform.Lua.LuaTables.Get(table, "gyroX", gyroX);
        gyroY = Platform.Lua.LuaTables.Get(table, "gyroY", gyroY);
    }

    public void InitFlyMaxY(float maxY) => playerMotorView?.InitFlyMaxY(maxY);
    public void SetFlyProperty(LuaTable table) => playerMotorView?.SetFlyProperty(table);
    public void OnFlyUpDown(bool pressed, bool isUp) => playerMotorView?.OnFlyUpDown(pressed, isUp);
    public bool HasRotateStartCamera() => playerMotorView?.HasRotateStartCamera() ?? false;
    public void SetFlySound(string fSound, string boostSound) => (flySound, boostFlySound) = (fSound, boostSound);

    /// <summary>The nose input of a forward/backward tilt y: up below <see cref="gyroUpMaxY"/>, down above <see cref="gyroDownMinY"/> (full from <see cref="gyroDownMaxY"/>).</summary>
    public float GyroNose(float y)
    {
        if (y < gyroUpMaxY) return (y - gyroUpMaxY) / (gyroUpMaxY + 1);
        if (y > gyroDownMinY) return y > gyroDownMaxY ? 1 : (y - gyroDownMinY) / (gyroDownMaxY - gyroDownMinY);
        return 0;
    }

    /// <summary>
    /// The gyro steering of a frame from the device acceleration: nothing while the tilt lies inside all three
    /// thresholds; otherwise the drag (x × <see cref="gyroX"/>, nose × <see cref="gyroY"/>).
    /// </summary>
    public bool GyroSteer(Vector3 acceleration, out Vector2 drag)
    {
        float x = acceleration.X, y = acceleration.Y;
        drag = Vector2.Zero;
        if (MathF.Abs(x) <= gyroMinX && y >= gyroUpMaxY && y <= gyroDownMinY) return false;
        drag = new Vector2(x * gyroX, GyroNose(y) * gyroY);
        return true;
    }
}
