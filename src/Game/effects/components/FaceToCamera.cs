using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.Tools;

/// <summary>How <see cref="FaceToCamera"/> turns its object.</summary>
public enum RenderMode { Billboard = 0, HorizontalBillboard = 1, VerticalBillboard = 2 }

/// <summary>
/// Turns an object toward the main camera each frame: looking at it, lying flat (forward = world up), or upright
/// toward it with the vertical part removed. With no main camera at start it never turns.
/// </summary>
public class FaceToCamera : Script
{
    public RenderMode faceType;
    [NonSerialized] public Camera? target;
    [NonSerialized] public Transform? targetTrans;
    [NonSerialized] public Transform? cachedTrans;

    protected override void OnStart()
    {
        target = Camera.main;
        targetTrans = target.IsAlive() ? target.transform : null;
        cachedTrans = transform;
    }

    protected override void OnUpdate()
    {
        if (!targetTrans.IsAlive() || cachedTrans is null) return;
        switch (faceType)
        {
            case RenderMode.Billboard:
                cachedTrans.LookAt(targetTrans.position, Vector3.UnitY);
                break;
            case RenderMode.HorizontalBillboard:
                cachedTrans.forward = Vector3.UnitY;
                break;
            case RenderMode.VerticalBillboard:
                var to = targetTrans.position - cachedTrans.position;
                to.Y = 0;
                if (to.LengthSquared() > 1e-12f) cachedTrans.forward = Vector3.Normalize(to);
                break;
        }
    }
}
