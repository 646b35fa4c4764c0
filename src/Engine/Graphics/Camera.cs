namespace Engine.Graphics;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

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
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Viewport in normalised screen coordinates from the bottom-left.</summary>
    public System.Numerics.Vector4 rect { get; set; } = new(0, 0, 1, 1);

    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in allCameras)
                if (c.gameObject.tag == "MainCamera" && (best is null || c.depth < best.depth)) best = c;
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
