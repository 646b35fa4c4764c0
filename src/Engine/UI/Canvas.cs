using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// The area graphics are drawn into. A root canvas in camera mode fills its camera's view at the plane distance (with no
/// camera it is laid out in screen pixels); in world-space mode it is an ordinary object. A nested canvas with override
/// sorting draws its subtree at its own sorting order. A disabled canvas neither draws nor receives hits.
/// </summary>
public sealed class Canvas : Script
{
    [SerializeField] RenderMode _renderMode = RenderMode.ScreenSpaceCamera;
    [SerializeField] bool _overrideSorting;
    [SerializeField] int _sortingOrder;
    float _scaleFactor = 1;

    public RenderMode renderMode { get => _renderMode; set { _renderMode = value; UiSystem.Current.MarkOrderDirty(); } }

    /// <summary>The camera that shows a camera-mode canvas and converts pointer positions for it (also the event camera of world-space canvases).</summary>
    public Camera? worldCamera { get; set; }

    public float planeDistance { get; set; } = 100f;

    public bool overrideSorting { get => _overrideSorting; set { if (_overrideSorting == value) return; _overrideSorting = value; UiSystem.Current.MarkOrderDirty(); } }

    public int sortingOrder { get => _sortingOrder; set { if (_sortingOrder == value) return; _sortingOrder = value; UiSystem.Current.MarkOrderDirty(); } }

    /// <summary>Pixels per canvas unit of a root canvas; the canvas scaler sets it.</summary>
    public float scaleFactor { get => _scaleFactor; set => _scaleFactor = value > 0 ? value : 1; }

    public float referencePixelsPerUnit { get; set; } = 100f;

    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>The camera pointer positions go through: the root's camera, or the main camera for world-space canvases without one.</summary>
    public Camera? eventCamera
    {
        get
        {
            var root = rootCanvas;
            if (root._renderMode == RenderMode.WorldSpace) return root.worldCamera ?? Camera.main;
            return root.worldCamera;
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    protected internal override void OnWake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => UiSystem.Current.Add(this);
    protected internal override void OnDisable() => UiSystem.Current.Remove(this);

    /// <summary>Sizes and places a camera-mode root canvas so that one canvas unit covers <see cref="scaleFactor"/> screen pixels.</summary>
    internal void PlaceRoot()
    {
        if (_renderMode != RenderMode.ScreenSpaceCamera || !isRootCanvas) return;
        var rt = rectTransform;
        var camera = worldCamera;
        var viewport = camera is null ? new Vector4(0, 0, CameraProjection.ScreenSize.X, CameraProjection.ScreenSize.Y) : CameraProjection.PixelViewport(camera);
        var pixels = new Vector2(viewport.Z, viewport.W);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f);
        rt.sizeDelta = pixels / _scaleFactor;
        if (camera is null)
        {
            Place(rt, Quaternion.Identity, _scaleFactor, new Vector3(viewport.X + pixels.X / 2, viewport.Y + pixels.Y / 2, 0));
            return;
        }
        // The projection's y scale is 1 / (half the view's height) at unit distance, or across the whole view when orthographic.
        float halfHeight = (camera.orthographic ? 1 : planeDistance) / camera.projectionMatrix.M22;
        float worldPerPixel = 2 * halfHeight / pixels.Y;
        var ct = camera.transform;
        Place(rt, ct.rotation, worldPerPixel * _scaleFactor, ct.position + ct.forward * planeDistance);
    }

    // Writing an unchanged placement would still mark the whole tree below as moved, so only changes are written.
    static void Place(RectTransform rt, Quaternion rotation, float scale, Vector3 position)
    {
        if (rt.rotation != rotation) rt.rotation = rotation;
        var s = new Vector3(scale, scale, scale);
        if (rt.localScale != s) rt.localScale = s;
        if (Vector3.DistanceSquared(rt.position, position) > 1e-10f) rt.position = position;
    }
}
