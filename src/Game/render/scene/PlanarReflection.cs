using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using TQ.FwGame;
using TQ.Render.Post;

namespace TQ.Render.Scene;

/// <summary>
/// The scene mirrored in a horizontal water plane, on the camera it sits on: every frame, after the cameras have
/// moved, <see cref="reflectCamera"/> renders once on demand into a square target (its side from the graphic quality
/// level, <see cref="SizeFor"/>: the water shows its reflection rippled and small, so it needs no more) through the mirror of
/// <see cref="mainCamera"/>'s view with an oblique near plane (nothing under the water leaks in), faces inverted for
/// just that render, and only over the part of the target the water can show (<see cref="SeenPart"/>), culling what
/// lies outside that part, and not at all while the water is out of view; the carrying camera then finds the target as "_ReflectTexture". The matrices are worked out
/// again only when the main camera moved or turned. This client's device has no compute shaders and no multisampled
/// targets: the compute pass never runs and the target has one sample.
/// </summary>
[ExecutionOrder(20000)]
public sealed class PlanarReflection : Script, ICameraCallbacks
{
    /// <summary>The reflection's side at the top quality levels; the middle and low levels halve it, the lowest quarters it.</summary>
    public const int Size = 512;

    public static int SizeFor(int qualityLevel) => qualityLevel switch
    {
        <= (int)QualityLevel.High => Size,
        < (int)QualityLevel.VeryLow => Size / 2,
        _ => Size / 4,
    };
    public const int num_threads = 16;
    public const float planeOffset = 0.001f;
    public const string TargetName = "Reflection RT", ReflectTextureName = "_ReflectTexture";

    public Camera? mainCamera;
    public Camera? reflectCamera;
    public Transform? plane;

    public RenderTexture? reflectRT { get; private set; }
    public bool useCs { get; private set; }
    public Vector4 reflectPlane { get; private set; }
    public Vector3 newPos { get; private set; }
    public Vector3 oldPos { get; private set; }

    /// <summary>How many times the matrices were worked out (they are kept while the main camera stands still).</summary>
    public int matrixUpdates { get; private set; }

    protected override void OnStart()
    {
        useCs = App.system.supportsComputeShaders;
        int size = SizeFor(Render.Effects.GraphicQualityAdapter.graphicQuality);
        var description = new RenderTextureDescriptor(size, size, RenderTextureFormat.Default, 16) { useMipMap = true };
        reflectRT = new RenderTexture(description, TargetName);
        // Rendered only when asked: an enabled camera would also be drawn by the frame's walk.
        if (reflectCamera.IsAlive()) reflectCamera!.enabled = false;
        if (mainCamera.IsAlive()) mainCamera!.transform.hasChanged = true;
    }

    protected override void OnLateUpdate() => CaculateReflection();

    public void CaculateReflection()
    {
        if (reflectRT is null || !mainCamera.IsAlive() || !reflectCamera.IsAlive() || !plane.IsAlive()) return;
        var main = mainCamera!;
        var mirror = reflectCamera!;
        Engine.Graphics.Graphics.invertCulling = true;
        try
        {
            if (main.transform.hasChanged) UpdateMatrices(main, mirror, plane!);
            var part = SeenPart(main, reflectRT.width, reflectRT.height);
            if (part is not { width: 0 } and not { height: 0 })
            {
                mirror.scissorRect = part;
                if (part is { } seen) mirror.cullingMatrix = mirror.worldToClipMatrix * PartOfView(seen, reflectRT.width, reflectRT.height);
                mirror.targetTexture = reflectRT;
                mirror.Render();
                mirror.targetTexture = null;
                mirror.scissorRect = null;
                mirror.ResetCullingMatrix();
            }
            // Published here too: the carrying camera may be hidden behind a later one and never render itself.
            ShaderGlobals.current.SetTexture(ReflectTextureName, reflectRT);
        }
        finally { Engine.Graphics.Graphics.invertCulling = false; }
    }

    Renderer[] _water = [];
    readonly List<Camera> _cameras = new();

    /// <summary>
    /// The part of the reflection the water can show this frame: the water reads it at its own place on the screen of
    /// <paramref name="main"/> with one bilinear tap, so only the texels under the water's screen box and one round it
    /// are ever read; empty when the water is out of view, null (all of it) when that cannot be bounded (the water
    /// reaches behind the eye, or another camera draws the water's layer).
    /// </summary>
    public RectInt? SeenPart(Camera main, int width, int height)
    {
        if (_water.Length == 0 || Array.Exists(_water, static r => !r.IsAlive())) _water = plane!.gameObject.GetComponentsInChildren<Renderer>();
        if (_water.Length == 0) return null;
        int layers = 0;
        foreach (var r in _water) layers |= 1 << r.gameObject.layer;
        Camera.CollectActive(_cameras);
        foreach (var c in _cameras)
            if (c != main && c != reflectCamera && (c.cullingMask & layers) != 0) return null;
        var clip = main.worldToClipMatrix;
        Span<Vector4> corners = stackalloc Vector4[8];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in _water)
        {
            if (!r.isActiveAndEnabled) continue;
            var b = r.bounds;
            int behind = 0;
            for (int i = 0; i < 8; i++)
            {
                var p = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                corners[i] = Vector4.Transform(new Vector4(p, 1), clip);
                if (corners[i].W <= 1e-4f) behind++;
            }
            // Wholly behind the eye it shows nothing; partly behind, its screen box is unbounded.
            if (behind == 8) continue;
            if (behind > 0) return null;
            foreach (var c in corners)
            {
                x0 = MathF.Min(x0, c.X / c.W);
                x1 = MathF.Max(x1, c.X / c.W);
                y0 = MathF.Min(y0, c.Y / c.W);
                y1 = MathF.Max(y1, c.Y / c.W);
            }
        }
        if (x0 > x1) return new RectInt(0, 0, 0, 0);
        // Clip space maps onto the target as the water's screen position maps onto its texture coordinates.
        const int margin = 2;
        int left = Math.Clamp((int)MathF.Floor((x0 * 0.5f + 0.5f) * width) - margin, 0, width);
        int right = Math.Clamp((int)MathF.Ceiling((x1 * 0.5f + 0.5f) * width) + margin, 0, width);
        int bottom = Math.Clamp((int)MathF.Floor((y0 * 0.5f + 0.5f) * height) - margin, 0, height);
        int top = Math.Clamp((int)MathF.Ceiling((y1 * 0.5f + 0.5f) * height) + margin, 0, height);
        return new RectInt(left, bottom, right - left, top - bottom);
    }

    /// <summary>
    /// Clip space to the clip space of a part of the target (pixels from the bottom-left): what lies outside the part
    /// falls outside -1..1, so a camera culling by it draws only what the part can show.
    /// </summary>
    public static Matrix4x4 PartOfView(RectInt part, int width, int height)
    {
        float x0 = 2f * part.x / width - 1, x1 = 2f * (part.x + part.width) / width - 1;
        float y0 = 2f * part.y / height - 1, y1 = 2f * (part.y + part.height) / height - 1;
        float sx = (x1 - x0) / 2, sy = (y1 - y0) / 2, cx = (x1 + x0) / 2, cy = (y1 + y0) / 2;
        // Row vectors: x' = (x - cx w) / sx, y' = (y - cy w) / sy.
        return new Matrix4x4(
            1 / sx, 0, 0, 0,
            0, 1 / sy, 0, 0,
            0, 0, 1, 0,
            -cx / sx, -cy / sy, 0, 1);
    }

    void UpdateMatrices(Camera main, Camera mirror, Transform water)
    {
        var e = main.transform.eulerAngles;
        mirror.transform.eulerAngles = new Vector3(-e.X, e.Y, e.Z);
        mirror.transform.position = main.transform.position;
        var n = water.up;
        var p = water.position;
        reflectPlane = new Vector4(n, -planeOffset - Vector3.Dot(p, n));
        var r = Matrix4x4.Identity;
        UIInverted.CalculateReflectionMatrix(ref r, reflectPlane);
        oldPos = main.transform.position;
        newPos = Vector3.Transform(oldPos, r);
        // Row vectors: the world is mirrored first, then seen through the main camera.
        mirror.worldToCameraMatrix = r * main.worldToCameraMatrix;
        var clip = CameraSpacePlane(mirror, p, n, 1);
        var projection = main.projectionMatrix;
        mirror.projectionMatrix = UIInverted.CalculateObliqueMatrix(ref projection, clip);
        mirror.transform.position = newPos;
        matrixUpdates++;
    }

    public Vector4 CameraSpacePlane(Camera camera, Vector3 pos, Vector3 normal, float sideSign) =>
        UIInverted.CameraSpacePlane(camera.worldToCameraMatrix, pos, normal, sideSign, planeOffset);

    public void OnPreCull(RenderContext context, Camera camera) { }

    public void OnPreRender(RenderContext context, Camera camera)
    {
        // The compute pass of devices that have one would run here; this device has none (useCs stays false).
        if (reflectRT is not null) ShaderGlobals.current.SetTexture(ReflectTextureName, reflectRT);
    }

    public void OnPostRender(RenderContext context, Camera camera) { }

    protected override void OnDestroyed()
    {
        if (reflectRT is null) return;
        if (reflectCamera.IsAlive()) reflectCamera!.targetTexture = null;
        reflectRT.Release();
        reflectRT = null;
    }
}
