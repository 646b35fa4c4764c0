using System.Numerics;
using Engine;
using Engine.UI;

namespace TQ.Render.Post;

/// <summary>
/// A layered backdrop that leans with the device: while <see cref="isOn"/> and the gyroscope's gravity points down
/// the screen (y below 0), its first three children (<see cref="tran1"/> the farthest) are placed at x and y set from
/// the gravity, each keeping its own z; flat or upside down, they stay where they are. Where the device has no
/// gravity (a desktop) and <see cref="mouseStandsIn"/> is set, the pointer stands in: across the window for x, and
/// from the top (0) to the bottom (-1) for y. It switches the gyroscope on for its lifetime.
/// </summary>
public sealed class GravityCone : Script
{
    public Engine.Transform? tran1, tran2, tran3;
    public bool isOn = true;
    public Vector3 m_zero;
    public bool mouseStandsIn;

    protected override void OnWake()
    {
        base.OnWake();
        tran1 = transform.childCount > 0 ? transform.GetChild(0) : null;
        tran2 = transform.childCount > 1 ? transform.GetChild(1) : null;
        tran3 = transform.childCount > 2 ? transform.GetChild(2) : null;
        // A backdrop never takes the pointer from the controls above it.
        foreach (var graphic in gameObject.GetComponentsInChildren<Graphic>(true)) graphic.raycastTarget = false;
    }

    protected override void OnStart()
    {
        base.OnStart();
        Input.gyroEnabled = true;
    }

    protected override void OnDestroyed()
    {
        Input.gyroEnabled = false;
        base.OnDestroyed();
    }

    /// <summary>The gravity to lean by: the gyroscope's, else (when asked) the pointer's stand-in.</summary>
    public Vector3 Gravity()
    {
        var g = Input.gyroGravity;
        if (g != Vector3.Zero || !mouseStandsIn) return g;
        var m = Input.mousePosition;
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        return new Vector3(Math.Clamp(2 * m.X / w - 1, -1, 1), Math.Clamp(m.Y / h - 1, -1, 0), 0);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!isOn || Gravity().Y >= 0) return;
        Place(tran1, 150, 100, 50);
        Place(tran2, 130, 80, 40);
        Place(tran3, 110, 60, 30);
    }

    // The gravity is read again for each layer, as the device may report a new one between them.
    void Place(Engine.Transform? layer, float xScale, float yScale, float yOffset)
    {
        if (layer is null) return;
        var g = Gravity();
        layer.localPosition = new Vector3(g.X * xScale, g.Y * yScale + yOffset, layer.localPosition.Z);
    }
}
