using System.Numerics;

namespace Engine.Graphics;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>A point of a camera's drawing where its command buffers run.</summary>
public enum CameraEvent { BeforeForwardAlpha = 0 }

/// <summary>A view into the world. Cameras render each frame in depth order through the active renderer.</summary>
public sealed class Camera : Behaviour
{
    public Camera() => World.Current.GetSystem<CameraList>().Items.Add(this);

    public float depth { get; set; }
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public int cullingMask { get; set; } = -1;
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;

    public const int LayerCount = 32;
    readonly float[] _layerCullDistances = new float[LayerCount];

    /// <summary>
    /// The farthest distance at which a renderer of each of the 32 layers is still drawn (0: only the far plane
    /// limits it). Reading gives a copy; setting copies up to 32 values and clears the rest.
    /// </summary>
    public float[] layerCullDistances
    {
        get => (float[])_layerCullDistances.Clone();
        set
        {
            Array.Clear(_layerCullDistances);
            if (value is not null) Array.Copy(value, _layerCullDistances, Math.Min(value.Length, LayerCount));
        }
    }

    /// <summary>Whether a renderer on <paramref name="layer"/> whose bounds centre lies at <paramref name="centre"/> is near enough to draw.</summary>
    public bool WithinLayerCullDistance(int layer, Vector3 centre)
    {
        float limit = (uint)layer < LayerCount ? _layerCullDistances[layer] : 0f;
        return limit <= 0f || Vector3.DistanceSquared(transform.position, centre) <= limit * limit;
    }
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Viewport in normalised screen coordinates from the bottom-left (x, y, width, height).</summary>
    public Vector4 rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Where the camera draws instead of the screen; its viewport then covers the texture.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>
    /// When set, the part of its own target texture (pixels from the bottom-left) the camera draws and clears: the rest
    /// keeps what it held. For a camera whose picture is read only in part; other targets it draws into are drawn whole.
    /// </summary>
    public RectInt? scissorRect { get; set; }

    /// <summary>
    /// When set, the camera draws every object with the pass of this material's shader whose <c>tag</c> value equals the
    /// object's own (the material's override tag, else its shader's); objects whose value the shader does not offer are not drawn.
    /// </summary>
    public ReplacementShader? replacementShader { get; private set; }

    public void SetReplacementShader(string shaderName, string tag) => replacementShader = new ReplacementShader(new Assets.Material(shaderName, shaderName), tag);
    public void ResetReplacementShader() => replacementShader = null;

    /// <summary>Asks the pipeline for a depth texture of this camera's view.</summary>
    public bool depthTextureRequested { get; set; }

    Matrix4x4? _worldToCamera, _projection, _culling;
    float? _aspect;

    /// <summary>Width over height: the viewport's unless set.</summary>
    public float aspect
    {
        get
        {
            if (_aspect is { } a) return a;
            var r = pixelRect;
            return r.height > 0 ? (float)r.width / r.height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    readonly List<Engine.Rendering.CommandBuffer>[] _commandBuffers = [new()];

    /// <summary>Adds a buffer the pipeline runs at <paramref name="evt"/> every time it draws this camera; a buffer added twice runs twice.</summary>
    public void AddCommandBuffer(CameraEvent evt, Engine.Rendering.CommandBuffer buffer) => _commandBuffers[(int)evt].Add(buffer);

    /// <summary>Removes every occurrence of the buffer from that point.</summary>
    public void RemoveCommandBuffer(CameraEvent evt, Engine.Rendering.CommandBuffer buffer) => _commandBuffers[(int)evt].RemoveAll(b => b == buffer);

    public IReadOnlyList<Engine.Rendering.CommandBuffer> GetCommandBuffers(CameraEvent evt) => _commandBuffers[(int)evt];

    public int commandBufferCount => _commandBuffers.Sum(l => l.Count);

    /// <summary>The viewport in pixels of the target (the texture, else the screen), from the bottom-left.</summary>
    public RectInt pixelRect => targetTexture is { } t ? PixelRect(t.width, t.height) : PixelRect(Screen.width, Screen.height);

    public int pixelWidth => pixelRect.width;
    public int pixelHeight => pixelRect.height;

    /// <summary>
    /// World to camera space in OpenGL's convention (right-handed, looking down -z): the camera's inverse
    /// rotation and position followed by a flip of z. This and <see cref="projectionMatrix"/> are the only
    /// places where the left-handed world meets GL's clip space.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            if (_worldToCamera is { } m) return m;
            var t = transform;
            var inverse = Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
            return inverse * Matrix4x4.CreateScale(1, 1, -1);
        }
        set => _worldToCamera = value;
    }

    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    /// <summary>
    /// Renders this camera now into its <see cref="targetTexture"/>, with its set matrices, through the pipeline that
    /// renders the frames; it need not be enabled (a disabled camera stays out of the frames and renders only when
    /// asked). False without a target or while a frame is rendering (with a log line), and before the first frame.
    /// </summary>
    public bool Render()
    {
        if (targetTexture is null)
        {
            Log.Error($"camera {name} has no target texture to render into on demand");
            return false;
        }
        var loop = EngineLoop.Current;
        // The host registers itself with its first frame; a wrapped host is not reachable before that frame, and
        // there is nothing to show a picture in yet, so the request is simply not met.
        var host = World.Current.GetSystem<Rendering.OnDemandRenderer>().host ?? loop?.Renderer as Rendering.RenderPipelineHost;
        if (host is null || loop is null) return false;
        return host.RenderCamera(loop.Device, this);
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.Invert(worldToCameraMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Camera space to GL clip space (-1..1 on every axis), perspective or orthographic, unless set.</summary>
    public Matrix4x4 projectionMatrix
    {
        get => _projection ?? (orthographic
            ? Orthographic(orthographicSize, aspect, nearClipPlane, farClipPlane)
            : Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane));
        set => _projection = value;
    }

    public void ResetProjectionMatrix() => _projection = null;

    /// <summary>World to clip space: <c>clip = world * worldToCameraMatrix * projectionMatrix</c>.</summary>
    public Matrix4x4 worldToClipMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>
    /// The world-to-clip matrix whose volume the camera's renderers and instanced draws are culled by: its own view
    /// unless set (a camera whose picture is read only in part culls by that part alone).
    /// </summary>
    public Matrix4x4 cullingMatrix
    {
        get => _culling ?? worldToClipMatrix;
        set => _culling = value;
    }

    /// <summary>True while <see cref="cullingMatrix"/> is set apart from the camera's view.</summary>
    public bool hasCullingMatrix => _culling.HasValue;

    public void ResetCullingMatrix() => _culling = null;

    /// <summary>GL's perspective projection for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Rotations.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>GL's orthographic projection; <paramref name="size"/> is half the view's height in world units.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far) => new(
        1f / (size * aspect), 0, 0, 0,
        0, 1f / size, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>A world point to pixels from the bottom-left of the screen; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    /// <summary>A world point to the viewport's 0..1 square; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector4.Transform(new Vector4(world, 1), worldToCameraMatrix);
        var clip = Vector4.Transform(view, projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1) * 0.5f, (clip.Y / w + 1) * 0.5f, -view.Z);
    }

    /// <summary>Pixels (z = distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = pixelRect;
        return ViewportToWorldPoint(new Vector3((screen.X - r.x) / Math.Max(1, r.width), (screen.Y - r.y) / Math.Max(1, r.height), screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (a, b) = UnprojectInView(viewport.X, viewport.Y);
        float t = (-viewport.Z - a.Z) / (b.Z - a.Z);
        var inView = a + (b - a) * t;
        return Vector3.Transform(inView, cameraToWorldMatrix);
    }

    /// <summary>The ray from the near plane through a pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = pixelRect;
        return ViewportPointToRay(new Vector2((screen.X - r.x) / Math.Max(1, r.width), (screen.Y - r.y) / Math.Max(1, r.height)));
    }

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var (a, b) = UnprojectInView(viewport.X, viewport.Y);
        var toWorld = cameraToWorldMatrix;
        var origin = Vector3.Transform(a, toWorld);
        return new Ray(origin, Vector3.Transform(b, toWorld) - origin);
    }

    // Two camera-space points under a viewport position, on the near plane and at clip depth 0; camera-space depth
    // runs linearly along the line through them. Unprojecting the far plane instead loses precision in floats.
    (Vector3 a, Vector3 b) UnprojectInView(float vx, float vy)
    {
        if (!Matrix4x4.Invert(projectionMatrix, out var inverse)) return (Vector3.Zero, -Vector3.UnitZ);
        float x = vx * 2 - 1, y = vy * 2 - 1;
        var n = Vector4.Transform(new Vector4(x, y, -1, 1), inverse);
        var m = Vector4.Transform(new Vector4(x, y, 0, 1), inverse);
        return (new Vector3(n.X, n.Y, n.Z) / n.W, new Vector3(m.X, m.Y, m.Z) / m.W);
    }

    /// <summary>Which depth textures the pipeline renders for this camera (flags, none by default).</summary>
    public DepthTextureMode depthTextureMode { get; set; }

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth (the first made among equals).</summary>
    public static Camera? main
    {
        get
        {
            // Scanned in place: per-frame callers (the instanced props, the grass) ask every frame.
            Camera? best = null;
            foreach (var c in World.Current.GetSystem<CameraList>().Items)
                if (!c.DestroyCompleted && c.isActiveAndEnabled && c.gameObject.tag == "MainCamera" && (best is null || c.depth < best.depth)) best = c;
            return best;
        }
    }

    /// <summary>Enabled cameras on active objects of the current world, in depth order.</summary>
    public static List<Camera> allCameras
    {
        get
        {
            var list = new List<Camera>();
            CollectActive(list);
            return list;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the cameras that render this frame, sorted by depth, without allocating.</summary>
    public static void CollectActive(List<Camera> into)
    {
        into.Clear();
        var all = World.Current.GetSystem<CameraList>().Items;
        all.RemoveAll(static c => c.DestroyCompleted);
        foreach (var c in all) if (c.isActiveAndEnabled) into.Add(c);
        into.Sort(static (a, b) => a.depth.CompareTo(b.depth));
    }

    public RectInt PixelRect(int screenWidth, int screenHeight) =>
        new((int)(rect.X * screenWidth), (int)(rect.Y * screenHeight), (int)(rect.Z * screenWidth), (int)(rect.W * screenHeight));
}

/// <summary>The cameras of one world.</summary>
internal sealed class CameraList
{
    public readonly List<Camera> Items = new();
}

/// <summary>The shader a camera draws everything with, chosen per object by a tag.</summary>
public sealed record ReplacementShader(IMaterialData material, string tag);
