using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// World-to-screen and screen-to-ray maths of a camera for the UI, in screen pixels with y up from the bottom edge.
/// A null camera means the canvas is laid out in screen pixels, so world and screen coincide.
/// </summary>
public static class CameraProjection
{
    public static Vector2 ScreenSize => new(Math.Max(1, Screen.width), Math.Max(1, Screen.height));

    /// <summary>The camera's viewport in pixels: x, y, width, height.</summary>
    public static Vector4 PixelViewport(Camera camera)
    {
        var s = ScreenSize;
        var r = camera.rect;
        return new Vector4(r.X * s.X, r.Y * s.Y, Math.Max(1, r.Z * s.X), Math.Max(1, r.W * s.Y));
    }

    /// <summary>Screen position (x, y) and distance along the view direction (z).</summary>
    public static Vector3 WorldToScreen(Camera? camera, Vector3 world)
    {
        if (camera is null) return world;
        var local = camera.transform.InverseTransformPoint(world);
        var vp = PixelViewport(camera);
        float aspect = vp.Z / vp.W;
        float halfH = camera.orthographic ? camera.orthographicSize : Math.Max(local.Z, 1e-6f) * MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float nx = local.X / (halfH * aspect), ny = local.Y / halfH;
        return new Vector3(vp.X + (nx * 0.5f + 0.5f) * vp.Z, vp.Y + (ny * 0.5f + 0.5f) * vp.W, local.Z);
    }

    /// <summary>The ray from the camera through a screen point, in world space.</summary>
    public static (Vector3 origin, Vector3 direction) ScreenPointToRay(Camera? camera, Vector2 screen)
    {
        if (camera is null) return (new Vector3(screen, -1000f), Vector3.UnitZ);
        var vp = PixelViewport(camera);
        float aspect = vp.Z / vp.W;
        float nx = (screen.X - vp.X) / vp.Z * 2 - 1, ny = (screen.Y - vp.Y) / vp.W * 2 - 1;
        var t = camera.transform;
        if (camera.orthographic)
        {
            var h = camera.orthographicSize;
            var origin = t.TransformPoint(new Vector3(nx * h * aspect, ny * h, 0));
            return (origin, t.forward);
        }
        float tan = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        var dir = t.TransformDirection(Vector3.Normalize(new Vector3(nx * tan * aspect, ny * tan, 1)));
        return (t.position, dir);
    }
}
