using System.Numerics;
using Engine;
using Engine.UI;

namespace TQ.Mgr;

/// <summary>
/// The desktop's gesture controls: a left click on the ground (press and release within <see cref="TapSlop"/>
/// pixels) taps to navigate and a longer left drag steers flight; the WASD and arrow keys are the stick (raised
/// while held and once more as zero on release); a right-button drag turns the camera and the wheel zooms it.
/// A press that lands on a UI control (or a developer window) belongs to the UI: no tap and no drag follow it,
/// and the wheel over one does not zoom.
/// </summary>
public partial class InputManager
{
    /// <summary>How far, in pixels, the pointer may travel between press and release for a tap.</summary>
    public const float TapSlop = 10f;

    readonly List<RaycastResult> _hits = new();
    Vector2 _pressedAt, _lastStick, _lastRight;
    bool _pressed, _rightDragging;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var mouse = Input.mousePosition;
        if (Input.GetMouseButtonDown(0) && !OverUiControl(mouse)) (_pressed, _pressedAt) = (true, mouse);
        if (Input.GetMouseButtonUp(0) && _pressed)
        {
            _pressed = false;
            if (Vector2.Distance(_pressedAt, mouse) <= TapSlop) InGameNaviClick(mouse.X, mouse.Y);
            else InGameFlyDirectionDrag(mouse.X - _pressedAt.X, mouse.Y - _pressedAt.Y);
        }

        var stick = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (stick != Vector2.Zero || _lastStick != Vector2.Zero) InGameNaviMove(stick.X, stick.Y);
        _lastStick = stick;

        if (Input.GetMouseButtonDown(1) && !OverUiControl(mouse))
        {
            _rightDragging = true;
            InGameCameraDragStart();
        }
        else if (_rightDragging && Input.GetMouseButton(1) && mouse != _lastRight) InGameCameraDrag(mouse.X - _lastRight.X, mouse.Y - _lastRight.Y);
        if (_rightDragging && !Input.GetMouseButton(1))
        {
            _rightDragging = false;
            InGameCameraDragEnd();
        }
        _lastRight = mouse;

        float wheel = Input.scrollDelta.Y;
        if (wheel != 0 && !OverUiControl(mouse)) InGameCameraZoom(-wheel);
    }

    /// <summary>Whether the top-most UI graphic at the point belongs to a control, or a developer window is there.</summary>
    bool OverUiControl(Vector2 screenPoint)
    {
        if (World.Current.FindSystem<Engine.DevGui.GuiSystem>()?.IsPointerOverWindow(screenPoint) == true) return true;
        _hits.Clear();
        UiSystem.Current.RaycastAll(screenPoint, _hits);
        return _hits.Count > 0 && _hits[0].gameObject.GetComponentInParent<Selectable>() is not null;
    }
}
