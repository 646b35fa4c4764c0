using System.Numerics;
using Engine;
using Engine.UI;

namespace TQ.Render.Post;

/// <summary>
/// A layered backdrop that leans with the device: each layer's anchored position is its resting one shifted by the
/// gyroscope's gravity (x and y) times its own distance (<see cref="shifts"/>, the far layer most). Gravity that does
/// not point down the screen (y at or above 0) leaves the layers where they are. Where the device has no gravity
/// (a desktop) and <see cref="mouseStandsIn"/> is set, the pointer stands in: across the window for x, and from the
/// top (0) to the bottom (-1) for y.
/// </summary>
public sealed class GravityCone : Script
{
    public RectTransform[] layers = [];
    public float[] shifts = [50, 40, 30];
    public bool mouseStandsIn;

    Vector2[] _rest = [];

    protected override void OnWake()
    {
        base.OnWake();
        _rest = new Vector2[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            if (layers[i] is null) continue;
            _rest[i] = layers[i].anchoredPosition;
            // A backdrop never takes the pointer from the controls above it.
            foreach (var graphic in layers[i].gameObject.GetComponentsInChildren<Graphic>(true)) graphic.raycastTarget = false;
        }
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
        Lean(Gravity());
    }

    public void Lean(Vector3 gravity)
    {
        if (gravity.Y >= 0) return;
        for (int i = 0; i < layers.Length && i < _rest.Length; i++)
        {
            if (layers[i] is null) continue;
            float shift = i < shifts.Length ? shifts[i] : 0;
            layers[i].anchoredPosition = _rest[i] + new Vector2(gravity.X, gravity.Y) * shift;
        }
    }
}
