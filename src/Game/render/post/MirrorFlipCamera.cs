using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Post;

/// <summary>
/// Mirrors its camera's picture across (<see cref="flipHorizontal"/>) and/or up and down (<see cref="flipVertical"/>)
/// by flipping the projection before culling. A mirrored projection turns faces round, so face culling is inverted
/// while this camera renders and put back right after it.
/// </summary>
public sealed class MirrorFlipCamera : Script, ICameraCallbacks
{
    public bool flipHorizontal = true;
    public bool flipVertical;

    bool _flipped, _inverted;

    bool flips => flipHorizontal || flipVertical;

    public void OnPreCull(RenderContext context, Camera camera)
    {
        if (!flips) return;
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
