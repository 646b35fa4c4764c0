using System.Numerics;
using Engine;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The relay between the gesture controls and their listeners (the local player, the camera, the scripts): each
/// operation raises its event, with its arguments, to whoever subscribed, and does nothing without a subscriber.
/// On the desktop the controls are this manager's own per-frame step (see InputManager.Desktop.cs).
/// </summary>
public partial class InputManager : UIPage
{
    public event Action<Vector2>? eventInGameNaviClick;
    public event Action<Vector2>? eventInGameNaviMove;
    public event Action<Vector2>? eventInGameFlyDirectionDrag;
    public event Action? eventInGameCameraDragStart;
    public event Action<Vector2>? eventInGameCameraDrag;
    public event Action? eventInGameCameraDragEnd;
    public event Action<Vector2>? eventInGameAvaterDrag;
    public event Action<float>? eventInGameCameraZoom;
    public event Action<Vector3, float>? eventInGameCameraSetPosition;
    public event Action? eventInGameShake;

    public void InGameNaviClick(float pos_x, float pos_y) => eventInGameNaviClick?.Invoke(new Vector2(pos_x, pos_y));

    public void InGameNaviMove(float pan_x, float pan_y) => eventInGameNaviMove?.Invoke(new Vector2(pan_x, pan_y));

    public void InGameFlyDirectionDrag(float pan_x, float pan_y) => eventInGameFlyDirectionDrag?.Invoke(new Vector2(pan_x, pan_y));

    public void InGameCameraDragStart() => eventInGameCameraDragStart?.Invoke();

    public void InGameCameraDrag(float delta_x, float delta_y) => eventInGameCameraDrag?.Invoke(new Vector2(delta_x, delta_y));

    public void InGameCameraDragEnd() => eventInGameCameraDragEnd?.Invoke();

    public void InGameAvaterDrag(float delta_x, float delta_y) => eventInGameAvaterDrag?.Invoke(new Vector2(delta_x, delta_y));

    public void InGameCameraZoom(float delta) => eventInGameCameraZoom?.Invoke(delta);

    public void InGameCameraSetPosition(float angle_x, float angle_y, float angle_z, float distance) =>
        eventInGameCameraSetPosition?.Invoke(new Vector3(angle_x, angle_y, angle_z), distance);

    public void InGameShake() => eventInGameShake?.Invoke();

    /// <summary>A desktop has no vibration motor: the request is logged.</summary>
    public void Vibrate() => GameLog.Log("InputManager: vibrate");
}
