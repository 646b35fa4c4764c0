using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Graphics;

namespace TQ.Render.Post;

/// <summary>
/// The mirror image under a 3D model shown in a page: the reflection camera stays at the mirror position of
/// <see cref="mainCamera"/> in the plane through <see cref="waterPoint"/> whose normal is this object's up axis
/// (lifted by <see cref="clipPlaneOffset"/>), pitched the other way, and draws into the shared "UI Reflect Texture",
/// bound every frame as "_UIReflectTexture". The reflection camera is moved only on frames in which the main camera
/// moved or <see cref="SetBackGround"/> was called. The shared texture follows the screen's size: a resize makes it
/// again, so it never keeps the size of the screen it was first made for.
/// </summary>
public sealed class UIInverted : Script
{
    public const string ReflectTextureName = "UI Reflect Texture", ReflectTextureId = "_UIReflectTexture";

    /// <summary>What all instances of one world share.</summary>
    sealed class Shared
    {
        public RenderTexture? bg, reflectTexture;
        public bool isSecondPanel;
        public readonly Stack<Camera> reflectCameraStack = new(2);
    }

    static Shared shared => World.Current.GetSystem<Shared>();

    /// <summary>The background handed over by the UI bloom of a secondary panel; Lua shows it.</summary>
    public static RenderTexture? bg { get => shared.bg; set => shared.bg = value; }

    /// <summary>The page shows its scene in a reduced viewport (set by <see cref="SetBackGround"/>).</summary>
    public static bool isSecondPanel { get => shared.isSecondPanel; set => shared.isSecondPanel = value; }

    public static RenderTexture? reflectTexture => shared.reflectTexture;
    public static int reflectCameraCount => shared.reflectCameraStack.Count;

    public int reflectionMask = -1;
    public float clipPlaneOffset = 0.05f;
    public Transform? waterPoint;
    public Camera? mainCamera;
    public Camera? reflectCamera;
    public ParticleSystem? effect;

    public bool inited { get; private set; }
    public Vector3 waterPos { get; private set; }
    public Vector4 reflectPlane { get; private set; }
    public Vector3 newPos { get; private set; }
    public Vector3 oldPos { get; private set; }
    public Vector4 cplane { get; private set; }

    public static float Sgn(float a) => a > 0 ? 1 : a < 0 ? -1 : 0;

    /// <summary>
    /// The reflection across the plane (a, b, c, d) with unit normal, for row vectors (<c>p' = p × M</c>): the 3 × 3
    /// part is I − 2nnᵀ and the translation row −2d·n.
    /// </summary>
    public static Matrix4x4 CalculateReflectionMatrix(ref Matrix4x4 m, Vector4 plane)
    {
        float a = plane.X, b = plane.Y, c = plane.Z, d = plane.W;
        m = new Matrix4x4(
            1 - 2 * a * a, -2 * a * b, -2 * a * c, 0,
            -2 * b * a, 1 - 2 * b * b, -2 * b * c, 0,
            -2 * c * a, -2 * c * b, 1 - 2 * c * c, 0,
            -2 * d * a, -2 * d * b, -2 * d * c, 1);
        return m;
    }

    /// <summary>
    /// The projection with its near plane replaced by <paramref name="clipPlane"/> (camera space, visible side
    /// positive); our matrices are GL's transposed, so GL's third row is the third column here. The given matrix is
    /// changed too.
    /// </summary>
    public static Matrix4x4 CalculateObliqueMatrix(ref Matrix4x4 projection, Vector4 clipPlane)
    {
        Matrix4x4.Invert(projection, out var inverse);
        var q = Vector4.Transform(new Vector4(Sgn(clipPlane.X), Sgn(clipPlane.Y), 1, 1), inverse);
        var c = clipPlane * (2f / Vector4.Dot(clipPlane, q));
        projection.M13 = c.X - projection.M14;
        projection.M23 = c.Y - projection.M24;
        projection.M33 = c.Z - projection.M34;
        projection.M43 = c.W - projection.M44;
        return projection;
    }

    /// <summary>The plane through <paramref name="pos"/> (lifted by <see cref="clipPlaneOffset"/>) in the camera's space, kept in <see cref="cplane"/>.</summary>
    public Vector4 CameraSpacePlane(Camera camera, Vector3 pos, Vector3 normal, float sideSign)
    {
        cplane = CameraSpacePlane(camera.worldToCameraMatrix, pos, normal, sideSign, clipPlaneOffset);
        return cplane;
    }

    internal static Vector4 CameraSpacePlane(Matrix4x4 worldToCamera, Vector3 pos, Vector3 normal, float sideSign, float offset)
    {
        var p = pos + normal * offset;
        var cp = Vector3.Transform(p, worldToCamera);
        var cn = Vector3.Normalize(Vector3.TransformNormal(normal, worldToCamera)) * sideSign;
        return new Vector4(cn, -Vector3.Dot(cp, cn));
    }

    /// <summary>
    /// Places the main camera's viewport centred with this width and height (fractions of the screen) and marks it
    /// moved, so the next frame places the reflection again.
    /// </summary>
    public void SetBackGround(float width, float height)
    {
        if (mainCamera.IsAlive())
        {
            mainCamera!.rect = new Vector4(0.5f - width / 2, 0.5f - height / 2, width, height);
            mainCamera.transform.hasChanged = true;
        }
        isSecondPanel = width < 1 || height < 1;
    }

    public void InitRenderTexture()
    {
        var s = shared;
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        if (s.reflectTexture is { } old && (old.width != w || old.height != h))
        {
            old.Release();
            s.reflectTexture = null;
        }
        if (s.reflectTexture is not null) return;
        var format = RenderTextureFormats.IsSupported(RenderTextureFormat.RGB565) ? RenderTextureFormat.RGB565 : RenderTextureFormat.Default;
        s.reflectTexture = new RenderTexture(new RenderTextureDescriptor(w, h, format, 16), ReflectTextureName) { filterMode = FilterMode.Bilinear };
        foreach (var camera in s.reflectCameraStack)
            if (camera.IsAlive()) camera.targetTexture = s.reflectTexture;
        // A new screen size is a new shape for the main camera: place the reflection again.
        if (mainCamera.IsAlive()) mainCamera!.transform.hasChanged = true;
    }

    public void Init()
    {
        InitRenderTexture();
        if (reflectCamera.IsAlive())
        {
            shared.reflectCameraStack.Push(reflectCamera!);
            reflectCamera!.targetTexture = reflectTexture;
        }
        inited = true;
    }

    protected override void OnUpdate() => CalculateReflectCameraData();

    public void CalculateReflectCameraData()
    {
        if (!inited) Init();
        else InitRenderTexture();
        if (mainCamera.IsAlive() && reflectCamera.IsAlive() && waterPoint.IsAlive() && mainCamera!.transform.hasChanged)
        {
            waterPos = waterPoint!.position;
            var e = mainCamera.transform.eulerAngles;
            reflectCamera!.transform.eulerAngles = new Vector3(-e.X, e.Y, e.Z);
            var n = transform.up;
            reflectPlane = new Vector4(n, -Vector3.Dot(waterPos, n) - clipPlaneOffset);
            var r = Matrix4x4.Identity;
            CalculateReflectionMatrix(ref r, reflectPlane);
            oldPos = mainCamera.transform.position;
            newPos = Vector3.Transform(oldPos, r);
            reflectCamera.transform.position = newPos;
            // The water's shader looks the mirror image up at its place in the main camera's view, so the mirror
            // picture fills its texture at the main camera's shape, whatever viewport that camera has.
            reflectCamera.aspect = mainCamera.aspect;
            reflectCamera.enabled = true;
        }
        if (reflectTexture is { } texture) ShaderGlobals.current.SetTexture(ReflectTextureId, texture);
    }

    protected override void OnQuit()
    {
        shared.reflectTexture?.Release();
        shared.reflectTexture = null;
    }

    protected override void OnDestroyed()
    {
        var stack = shared.reflectCameraStack;
        if (inited && stack.Count > 0) stack.Pop();
        waterPoint = null;
        mainCamera = null;
        reflectCamera = null;
        effect = null;
    }
}
