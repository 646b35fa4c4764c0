using System.Numerics;
using Engine;
using Engine.Graphics;
using TQ.Core;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>
/// The third-person camera rig of the local player: it keeps its camera at a target rotation (Euler degrees) and
/// distance from the look-at node, easing towards new targets, with a sideways offset. While the local player flies
/// in the gyro mode it steers the flight by the device's tilt each frame. A bite follows the bitten copy until it ends.
/// </summary>
public class CameraView : UIPage
{
    public const string CAMERA_BITE_START = "CAMERA_BITE_START", CAMERA_BITE_END = "CAMERA_BITE_END";
    static readonly string[] msgList = [CAMERA_BITE_START, CAMERA_BITE_END];

    /// <summary>The camera that renders the world; none before the local player binds one.</summary>
    public static Camera? worldCamera;

    /// <summary>Target rotation and distance per second of easing.</summary>
    public const float EaseSpeed = 4f;

    public Transform? lookAtTransform;
    public Camera? targetCamera;
    public Action? OnEnterCloseShot, OnLeaveCloseShot;

    /// <summary>The last in-flight rotation input (a drag or the gyro's turn and nose), for the flight's turning.</summary>
    public Vector2 flyRotateInput { get; private set; }

    Vector3 _targetEuler = new(20, 0, 0), _euler = new(20, 0, 0), _offset;
    float _targetDistance = 8, _distance = 8;
    bool _stopCal;
    Transform? _bitten;

    public override string[]? messages => msgList;

    /// <summary>Stores the look-at node and finds the rig's camera.</summary>
    public void Init(Transform? cameraLookAt)
    {
        lookAtTransform = cameraLookAt;
        targetCamera = GetComponentInChildren<Camera>(true);
        Place();
    }

    public Vector4 GetCameraTargetPosition() => new(_targetEuler, _targetDistance);

    public void SetCameraPosition(float x, float y, float z, float distance) => (_targetEuler, _targetDistance) = (new Vector3(x, y, z), distance);

    public void SetCameraPositionImmediately(float x, float y, float z, float distance)
    {
        SetCameraPosition(x, y, z, distance);
        (_euler, _distance) = (_targetEuler, distance);
        Place();
    }

    public Vector3 GetCameraRotationAngle() => transform.localEulerAngles;

    public void setOffset(float x, float y, float z) => _offset = new Vector3(x, y, z);

    /// <summary>The rig stops placing itself: a locked view.</summary>
    public void StopCal() => _stopCal = true;

    /// <summary>Turns the flight's view by a drag or the gyro: yaw by x, pitch by y (degrees per unit).</summary>
    public void UpdateRotateInFly(Vector2 drag)
    {
        flyRotateInput = drag;
        _targetEuler.Y += drag.X;
        _targetEuler.X = Math.Clamp(_targetEuler.X - drag.Y, -80, 80);
    }

    public override void OnMessage(IMessage message)
    {
        if (message.name == CAMERA_BITE_START) _bitten = message.body as Transform;
        else if (message.name == CAMERA_BITE_END) _bitten = null;
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (EntityMainPlayer.p is { } player && player.IsAlive() && player.IsInGyroFly() && player.GyroSteer(Input.acceleration, out var drag))
            UpdateRotateInFly(drag);
        if (_stopCal) return;
        float t = Math.Clamp(EaseSpeed * Time.deltaTime, 0, 1);
        _euler = Vector3.Lerp(_euler, _targetEuler, t);
        _distance += (_targetDistance - _distance) * t;
        Place();
    }

    void Place()
    {
        var target = _bitten.IsAlive() ? _bitten : lookAtTransform;
        if (target is null) return;
        var rotation = Rotations.Euler(_euler);
        transform.rotation = rotation;
        transform.position = target.position + Vector3.Transform(new Vector3(_offset.X, _offset.Y, _offset.Z - _distance), rotation);
    }
}
