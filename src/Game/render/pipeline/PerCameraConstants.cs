using System.Numerics;
using Engine.Graphics;

namespace TQ.Render.Pipeline;

/// <summary>The per-camera global shader values, set at once before each camera renders; the formulas are pure functions.</summary>
public static class PerCameraConstants
{
    public const string _ScaledScreenParams = "_ScaledScreenParams";
    public const string _WorldSpaceCameraPos = "_WorldSpaceCameraPos";
    public const string _ScreenParams = "_ScreenParams";
    public const string _ZBufferParams = "_ZBufferParams";
    public const string _ProjectionParams = "_ProjectionParams";
    public const string unity_OrthoParams = "unity_OrthoParams";
    public const string unity_WorldToCamera = "unity_WorldToCamera";
    public const string unity_CameraToWorld = "unity_CameraToWorld";
    public const string unity_MatrixInvV = "unity_MatrixInvV";
    public const string unity_MatrixInvP = "unity_MatrixInvP";
    public const string unity_MatrixInvVP = "unity_MatrixInvVP";

    /// <summary>OpenGL's depth buffer is not reversed.</summary>
    public const bool ReversedZ = false;

    public static void SetPerCameraShaderVariables(Camera camera, ref ContextStatus status)
    {
        var g = ShaderGlobals.current;
        var r = status.pixelRect;
        g.SetVector(_ScaledScreenParams, ScaledScreenParams(r.width, r.height, status.renderScale));
        g.SetVector(_WorldSpaceCameraPos, new Vector4(camera.transform.position, 0));
        g.SetVector(_ScreenParams, ScreenParams(r.width, r.height));
        float n = camera.nearClipPlane, f = camera.farClipPlane;
        g.SetVector(_ZBufferParams, ZBufferParams(n, f, ReversedZ));
        g.SetVector(_ProjectionParams, ProjectionParams(n, f));
        g.SetVector(unity_OrthoParams, new Vector4(r.width / (float)Math.Max(1, r.height) * camera.orthographicSize, camera.orthographicSize, 0, camera.orthographic ? 1 : 0));
        var worldToCamera = status.viewMatrix * Matrix4x4.CreateScale(1, 1, -1);
        g.SetMatrix(unity_WorldToCamera, worldToCamera);
        g.SetMatrix(unity_CameraToWorld, Matrix4x4.Invert(worldToCamera, out var inv) ? inv : Matrix4x4.Identity);
    }

    public static Vector4 ScaledScreenParams(int width, int height, float scale)
    {
        float w = scale * width, h = scale * height;
        return new Vector4(w, h, 1 + 1 / w, 1 + 1 / h);
    }

    public static Vector4 ScreenParams(int width, int height) => new(width, height, 1 + 1f / width, 1 + 1f / height);

    public static Vector4 ZBufferParams(float near, float far, bool reversed)
    {
        float m = MathF.Abs(near) < 1e-6f ? 0 : far / near;
        float q = MathF.Abs(far) < 1e-6f ? 0 : 1 / far;
        return reversed ? new Vector4(m - 1, 1, (m - 1) * q, q) : new Vector4(1 - m, m, (1 - m) * q, m * q);
    }

    public static Vector4 ProjectionParams(float near, float far) => new(1, near, far, MathF.Abs(far) < 1e-6f ? 0 : 1 / far);
}
