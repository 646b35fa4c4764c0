using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// World-to-screen and screen-to-ray conversions of the UI through a camera's own matrices, in pixels with y up from
/// the bottom edge. A null camera means the canvas is laid out in screen pixels, so world and screen coincide.
/// </summary>
public static class CameraProjection
{
    public static Vector2 ScreenSize => new(Math.Max(1, Screen.width), Math.Max(1, Screen.height));

    /// <summary>The camera's viewport in pixels: x, y, width, height (never narrower than a pixel).</summary>
    public static Vector4 PixelViewport(Camera camera)
    {
        var r = camera.pixelRect;
        return new Vector4(r.x, r.y, Math.Max(1, r.width), Math.Max(1, r.height));
    }

    /// <summary>Screen position (x, y) and distance in front of the camera (z).</summary>
    public static Vector3 WorldToScreen(Camera? camera, Vector3 world) => camera is null ? world : camera.WorldToScreenPoint(world);

    /// <summary>The ray from the camera through a screen point, in world space.</summary>
    public static (Vector3 origin, Vector3 direction) ScreenPointToRay(Camera? camera, Vector2 screen)
    {
        if (camera is null) return (new Vector3(screen, -1000f), Vector3.UnitZ);
        var ray = camera.ScreenPointToRay(screen);
        return (ray.origin, ray.direction);
    }

    /// <summary>
    /// World points to pixels in one matrix: the camera's world-to-clip matrix followed by its viewport, so that
    /// <see cref="Project"/> needs one multiply and one divide per point. The identity for a null camera.
    /// </summary>
    public static Matrix4x4 WorldToScreenMatrix(Camera? camera)
    {
        if (camera is null) return Matrix4x4.Identity;
        var vp = PixelViewport(camera);
        // Clip x and y run -1..1 across the viewport; the translation is scaled by w, so it survives the divide.
        var viewport = Matrix4x4.CreateScale(vp.Z * 0.5f, vp.W * 0.5f, 1) * Matrix4x4.CreateTranslation(vp.X + vp.Z * 0.5f, vp.Y + vp.W * 0.5f, 0);
        return camera.worldToClipMatrix * viewport;
    }

    /// <summary>A point through a matrix of <see cref="WorldToScreenMatrix"/> (times a local-to-world matrix) to pixels.</summary>
    public static Vector3 Project(Vector3 point, in Matrix4x4 toScreen)
    {
        var p = Vector4.Transform(new Vector4(point, 1), toScreen);
        float w = MathF.Abs(p.W) < 1e-12f ? 1e-12f : p.W;
        return new Vector3(p.X / w, p.Y / w, p.Z / w);
    }
}
