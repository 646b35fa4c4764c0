using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Framework;

/// <summary>Turns its object about <see cref="parent"/>'s forward axis to face the main camera; straight along the axis it keeps its rotation.</summary>
public class LightweightStrechedBillboard : Script
{
    public Transform? parent;
    public Transform? camera;

    protected override void OnUpdate()
    {
        if (Camera.main is not { } main || parent is null) return;
        if (Face(parent.forward, transform.position, main.transform.position) is { } rotation) transform.rotation = rotation;
    }

    /// <summary>The rotation facing the camera about <paramref name="axis"/>, or none when the camera is on the axis.</summary>
    public static Quaternion? Face(Vector3 axis, Vector3 position, Vector3 cameraPosition)
    {
        var f = Vector3.Normalize(axis);
        var v = Vector3.Normalize(cameraPosition - position);
        float d = Vector3.Dot(f, v);
        if (MathF.Abs(d) >= 0.9999f) return null;
        var p = f * d;
        var q = v - p;
        var up = d > 0 ? Vector3.Cross(p, q) : Vector3.Cross(q, p);
        return Rotations.LookRotation(q, up);
    }
}
