using Engine;
using TQ;
using TQ.FwGame;
using TQ.Entites;

namespace Framework;

/// <summary>
/// The developers' panel that tunes the current main player's flight: the motor view's flight speeds and camera
/// turning limits, the player's gyroscope thresholds and the camera view's flight delays. Without a main player it
/// fills and applies nothing. Nothing is stored.
/// </summary>
public class AdjustFlyPanel : TuningPanel
{
    public static readonly string[] Captions =
    [
        "直飞最大速度", "直飞加速度", "直飞减速度", "急直飞最大速度", "急飞直飞加速度", "急飞直飞减速度", "平飞最大速度", "水平飞行加速度",
        "水平飞行减速度", "急平飞最大速度", "急平飞加速度", "急平飞减速度", "镜头水平转速", "镜头垂直转速", "飞行转向速度",
        "触发陀螺仪最小值(X)", "触发陀螺仪的最大值（Y向上）", "触发陀螺仪的最小值(Y向下)", "触发陀螺仪的最大值(Y向下)", "陀螺仪水平速率", "陀螺仪竖直速率",
        "飞行相机延迟", "急飞相机延迟", "相机水平旋转最小值", "相机水平旋转最大值", "相机竖直旋转最小值", "相机竖直旋转最大值",
        "直飞相机水平旋转最小值", "直飞相机水平旋转最大值", "直飞相机竖直旋转最小值", "直飞相机竖直旋转最大值",
    ];

    static TuningField M(string name) => new(typeof(PlayerMotorView), name);
    static TuningField P(string name) => new(typeof(EntityMainPlayer), name);
    static TuningField V(string name) => new(typeof(CameraView), name);

    internal static readonly TuningField?[] Fields =
    [
        M("verticalFlyMax"), M("verticalFlySpeedUp"), M("verticalFlySpeedDown"), M("verticalBoostMax"), M("verticalBoostSpeedUp"),
        M("verticalBoostSpeedDown"), M("forwardFlyMax"), M("forwardFlySpeedUp"), M("forwardFlySpeedDown"), M("forwardBoostMax"),
        M("forwardBoostSpeedUp"), M("forwardBoostSpeedDown"), M("flyRotateSpeedX"), M("flyRotateSpeedY"), M("flyAngularSpeed"),
        P("gyroMinX"), P("gyroUpMaxY"), P("gyroDownMinY"), P("gyroDownMaxY"), P("gyroX"), P("gyroY"),
        V("flyDelay"), V("flyBoostDelay"),
        M("flyRotateXMin"), M("flyRotateXMax"), M("flyRotateYMin"), M("flyRotateYMax"),
        M("autoFlyRotateXMin"), M("autoFlyRotateXMax"), M("autoFlyRotateYMin"), M("autoFlyRotateYMax"),
    ];

    public override string[] parameters => Captions;

    internal override TuningField?[] fields => Fields;

    EntityMainPlayer? _player;
    PlayerMotorView? _motor;
    CameraView? _camera;

    protected override bool Prepare()
    {
        _player = EntityMainPlayer.p;
        if (_player is null) return false;
        _motor = _player.motorView as PlayerMotorView;
        _camera = _player.cameraView;
        return true;
    }

    object? TargetOf(int row) => Fields[row]!.owner == typeof(PlayerMotorView) ? _motor
        : Fields[row]!.owner == typeof(CameraView) ? _camera : _player;

    protected override bool CanRead(int row) => Fields[row]!.resolved && TargetOf(row).IsAliveObject();

    protected override float Read(int row) => Fields[row]!.Get(TargetOf(row)!);

    protected override void Write(int row, float value) => Fields[row]!.Set(TargetOf(row)!, value);
}

static class LiveObjects
{
    public static bool IsAliveObject(this object? o) => o is Engine.EngineObject e ? e.IsAlive() : o is not null;
}
