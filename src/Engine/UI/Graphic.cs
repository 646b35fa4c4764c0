using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws: builds a mesh in its rectangle's local space when something changed (its own
/// data, its rectangle's size or pivot), lets mesh modifiers on the same object rewrite it, and takes part in hit tests.
/// A change queues the graphic with its UI, so a frame where nothing changed checks none of them; the mesh projected
/// to pixels is kept until the mesh, the transform, the camera or the group alpha changes.
/// </summary>
public abstract class Graphic : Script
{
    static readonly List<IMeshModifier> _modifiers = new();
    readonly VertexHelper _mesh = new();
    [SerializeField] Color _color = Color.white;
    bool _dirty = true;
    Vector2 _builtSize = new(float.NaN), _builtPivot;

    /// <summary>The UI this graphic is registered with while enabled, and its place in that UI's list.</summary>
    internal UiSystem? System;
    internal int SystemIndex = -1;
    /// <summary>Whether it waits in its UI's rebuild queue, and the late step that last rebuilt it.</summary>
    internal bool Queued;
    internal int RebuiltInStep = -1;

    /// <summary>The mesh in target pixels as of the last draw, and what it was projected with.</summary>
    internal UIVertex[] Projected = [];
    internal Transform? ProjectedTransform;
    internal int ProjectedTransformVersion, ProjectedMeshVersion = -1, ProjectedCamera;
    internal float ProjectedAlpha;
    internal Color ProjectedTint = Color.white;

    public Color color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>
    /// The colour a control's state multiplies into what this graphic draws (white leaves it as it is), kept apart
    /// from <see cref="color"/> so that a template's colour survives every state. Channels above 1 brighten, up to
    /// full intensity. It changes only the drawn pixels, not the mesh, so a state change rebuilds nothing.
    /// </summary>
    public Color tintColor { get; set; } = Color.white;

    /// <summary>Whether pointer ray casts can hit this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The pixels the mesh samples; null draws plain colour.</summary>
    public virtual IUiTexture? mainTexture => null;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Position in the frame's draw order (higher draws later, on top); -1 when not drawn.</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>How many times the mesh was built; tests and profiling read it.</summary>
    public int rebuildCount { get; private set; }

    internal VertexHelper Mesh => _mesh;

    /// <summary>The mesh of the last build, as the mesh modifiers left it.</summary>
    public VertexHelper builtMesh => _mesh;

    public void SetVerticesDirty()
    {
        _dirty = true;
        QueueRebuildCheck();
        OnVerticesDirty();
    }

    /// <summary>Runs after the mesh was marked for rebuilding, for graphics that prepare what the rebuild lays out.</summary>
    protected virtual void OnVerticesDirty() { }

    /// <summary>Has the UI look at this graphic in its next late step: its data or its rectangle's shape may have changed.</summary>
    internal void QueueRebuildCheck()
    {
        if (Queued || System is null) return;
        Queued = true;
        System.QueueRebuild(this);
    }

    public virtual void SetAllDirty() => SetVerticesDirty();

    /// <summary>Sizes the rectangle to the picture's own size in pixels (nothing for graphics without one).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Extra hit test after the rectangle test, for graphics with holes.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;

    /// <summary>The rectangle the mesh fills, in local space.</summary>
    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    protected internal override void OnWake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        _dirty = true;
        UiSystem.Current.Add(this);
    }

    protected internal override void OnDisable()
    {
        System?.Remove(this);
        depth = -1;
    }

    internal bool RebuildIfNeeded()
    {
        var rt = rectTransform;
        var size = rt.rectSize;
        var pivot = rt.pivot;
        if (!_dirty && size == _builtSize && pivot == _builtPivot) return false;
        _builtSize = size;
        _builtPivot = pivot;
        Rebuild();
        return true;
    }

    /// <summary>Builds the mesh now and runs the mesh modifiers of this object over it.</summary>
    public void Rebuild()
    {
        _dirty = false;
        rebuildCount++;
        _mesh.Clear();
        OnPopulateMesh(_mesh);
        _modifiers.Clear();
        gameObject.GetComponents(_modifiers);
        foreach (var m in _modifiers)
        {
            if (m is Behaviour b && !b.isActiveAndEnabled) continue;
            try { m.ModifyMesh(_mesh); }
            catch (Exception e) { Log.Exception(e, $"mesh modifier {m.GetType().Name} on {name}"); }
        }
        _modifiers.Clear();
    }

    /// <summary>Fills the mesh; the default is one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        UiQuads.Add(vh, r.position, r.position + r.size, Vector2.Zero, Vector2.One, color);
    }
}
