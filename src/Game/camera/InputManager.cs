using System.Numerics;
using Engine;
using TQ.Core;

namespace TQ.Mgr;

/// <summary>
/// The gameplay input manager on the manager object: each frame it turns the pointer and the movement keys into the
/// in-game events the local player listens to — a tap (press and release within <see cref="TapSlop"/> pixels) gives
/// its screen point, the stick gives its vector while held and once more as zero on release.
/// </summary>
public class InputManager : UIPage
{
    /// <summary>How far, in pixels, the pointer may travel between press and release for a tap.</summary>
    public const float TapSlop = 10f;

    public event Action<Vector2>? eventInGameNaviMove;
    public event Action<Vector2>? eventInGameNaviClick;
    public event Action<Vector2>? eventInGameFlyDirectionDrag;

    Vector2 _pressedAt, _lastStick;
    bool _pressed;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (Input.GetMouseButtonDown(0)) (_pressed, _pressedAt) = (true, Input.mousePosition);
        if (Input.GetMouseButtonUp(0) && _pressed)
        {
            _pressed = false;
            if (Vector2.Distance(_pressedAt, Input.mousePosition) <= TapSlop) eventInGameNaviClick?.Invoke(Input.mousePosition);
            else eventInGameFlyDirectionDrag?.Invoke(Input.mousePosition - _pressedAt);
        }
        var stick = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (stick != Vector2.Zero || _lastStick != Vector2.Zero) eventInGameNaviMove?.Invoke(stick);
        _lastStick = stick;
    }
}
