using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Post;

/// <summary>
/// Drives a second camera that sees the scene mirrored in a plane: every late update it stands at the main camera's
/// position reflected through <see cref="plane"/> (its local y negated) and takes the main camera's local rotation
/// with x and z negated; it stays where it is while <see cref="mainCamera"/> or <see cref="plane"/> is missing. Its
/// picture can be flipped across (<see cref="flipHorizontal"/>) and up and down (<see cref="flipVertical"/>) by
/// flipping the projection before culling; a flipped projection turns faces round, so face culling is inverted while
/// this camera renders and put back right after it.
/// </summary>
public sealed class MirrorFlipCamera : Script, ICameraCallbacks
{
    public Camera? camera;
    public Camera? mainCamera;
    public Engine.Transform? plane;
    public bool flipHorizontal;
    public bool flipVertical;

    bool _flipped, _inverted;

    bool flips => flipHorizontal || flipVertical;

    protected override void OnWake()
    {
        base.OnWake();
        camera = GetComponent<Camera>();
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        Follow();
    }

    /// <summary>Puts this camera at the main camera's mirror image in the plane.</summary>
    public void Follow()
    {
        if (mainCamera is null || plane is null) return;
        var main = mainCamera.transform;
        var local = plane.InverseTransformPoint(main.position);
        local.Y = -local.Y;
        transform.position = plane.TransformPoint(local);
        var e = main.localEulerAngles;
        transform.localEulerAngles = new Vector3(-e.X, e.Y, -e.Z);
    }

    public void OnPreCull(RenderContext context, Camera camera)
    {
        camera.ResetProjectionMatrix();
        camera.projectionMatrix = camera.projectionMatrix * Matrix4x4.CreateScale(flipHorizontal ? -1 : 1, flipVertical ? -1 : 1, 1);
        _flipped = true;
    }

    public void OnPreRender(RenderContext context, Camera camera)
    {
        if (!flips) return;
        context.invertCulling = true;
        _inverted = true;
    }

    public void OnPostRender(RenderContext context, Camera camera)
    {
        if (_inverted) context.invertCulling = false;
        if (_flipped) camera.ResetProjectionMatrix();
        _inverted = _flipped = false;
    }
}
