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
/// just that render; the carrying camera then finds the target as "_ReflectTexture". The matrices are worked out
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
            mirror.targetTexture = reflectRT;
            mirror.Render();
            mirror.targetTexture = null;
            // Published here too: the carrying camera may be hidden behind a later one and never render itself.
            ShaderGlobals.current.SetTexture(ReflectTextureName, reflectRT);
        }
        finally { Engine.Graphics.Graphics.invertCulling = false; }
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
