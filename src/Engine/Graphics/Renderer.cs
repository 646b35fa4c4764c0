using System.Numerics;

namespace Engine.Graphics;

public enum ShadowCastingMode { Off = 0, On = 1, TwoSided = 2, ShadowsOnly = 3 }

/// <summary>
/// Something a camera draws: materials (one per sub-mesh), world bounds, sorting order, shadow flags and a
/// property block of per-renderer overrides. Renderers register with their world's list, which the render
/// context culls and draws in batches.
/// </summary>
public abstract class Renderer : Behaviour, ICopyHook
{
    IMaterialData?[] _materials = [];

    // A copy made in play shares the original's materials, as a copy of a loaded template does.
    void ICopyHook.AfterCopy(Component copy, Func<EngineObject?, EngineObject?> remap) => ((Renderer)copy)._materials = (IMaterialData?[])_materials.Clone();
    PropertyBlock? _block;

    protected Renderer() => World.Current.GetSystem<RendererList>().Add(this);

    // Its place in its world's culling index, and what it watches there.
    internal RendererIndex? Index;
    internal bool IndexDirty;
    internal int IndexSlot = -1, IndexLeaf = -1, DynamicSlot = -1;
    internal Transform? WatchedTransform;
    internal Assets.Mesh? WatchedMesh;
    /// <summary>Registration order: culled renderers are listed in it, as a walk of the registry would list them.</summary>
    internal long Order;

    /// <summary>
    /// True when its box is its mesh's box moved by its transform and nothing else, so the culling index keeps it in
    /// its tree and looks at it again only when the transform or the mesh changes.
    /// </summary>
    internal virtual bool boundsFollowTransformAndMesh => false;

    /// <summary>Its box as the index last placed it (current whenever the index is: a change marks it).</summary>
    internal Bounds IndexedBounds;

    /// <summary>The box culling tests: the index's copy for renderers in its tree, else the box as it is now.</summary>
    internal Bounds cullBounds => IndexLeaf >= 0 ? IndexedBounds : bounds;

    public IMaterialData?[] sharedMaterials { get => _materials; set => _materials = value ?? []; }

    public IMaterialData? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new IMaterialData?[1];
            _materials[0] = value;
        }
    }

    /// <summary>
    /// The renderer's own materials: on first access each shared material is copied (named with " (Instance)") and
    /// the copies become the shared ones; later accesses give those copies while the renderer still draws them.
    /// </summary>
    public IMaterialData?[] materials
    {
        get
        {
            var own = _materials;
            bool copied = false;
            for (int i = 0; i < own.Length; i++)
            {
                if (own[i] is not Assets.Material m || (_ownCopies is not null && _ownCopies.Contains(m))) continue;
                if (!copied) { own = (IMaterialData?[])own.Clone(); copied = true; }
                var copy = (Assets.Material)m.Copy();
                copy.name = m.name.EndsWith(InstanceSuffix, StringComparison.Ordinal) ? m.name : m.name + InstanceSuffix;
                (_ownCopies ??= new HashSet<Assets.Material>(ReferenceEqualityComparer.Instance)).Add(copy);
                own[i] = copy;
            }
            if (copied) _materials = own;
            return _materials;
        }
        set => sharedMaterials = value;
    }

    public const string InstanceSuffix = " (Instance)";
    HashSet<Assets.Material>? _ownCopies;

    public int sortingOrder { get; set; }

    /// <summary>The entry of <see cref="LightmapSettings.lightmaps"/> it is lit by; -1 for none.</summary>
    public int lightmapIndex { get; set; } = -1;

    /// <summary>Scale (x, y) and offset (z, w) of the second UV set into the light map.</summary>
    public System.Numerics.Vector4 lightmapScaleOffset { get; set; } = new(1, 1, 0, 0);

    /// <summary>The light map it draws with: its entry's colour texture when <see cref="lightmapIndex"/> names one, else null.</summary>
    public ITextureData? drawnLightmap => lightmapIndex >= 0 ? LightmapSettings.ColorOf(lightmapIndex) : null;
    /// <summary>Leaves the renderer out of every camera's drawing while it stays enabled (something else draws its mesh).</summary>
    [NonSerialized] public bool forceRenderingOff;
    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool receiveShadows { get; set; } = true;

    /// <summary>Whether the last culled camera saw it.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>
    /// Raised the first time a camera draws it after a frame in which no camera drew it (its first drawing too), with
    /// that camera; the drawing goes on after the handlers.
    /// </summary>
    public event Action<Renderer, Camera>? becameVisible;

    /// <summary>
    /// Raised at the end of the first frame in which no camera drew it after a frame in which one did (a renderer
    /// switched off, moved out of view or left out of every camera's mask); not raised for a destroyed renderer.
    /// </summary>
    public event Action<Renderer>? becameInvisible;

    int _drawnFrame = int.MinValue;

    /// <summary>Notes that <paramref name="camera"/> draws it in <paramref name="frame"/>; raises <see cref="becameVisible"/> when the frame before had no drawing of it.</summary>
    internal void NoteDrawn(Camera camera, int frame)
    {
        int last = _drawnFrame;
        if (last == frame) return;
        _drawnFrame = frame;
        World.Current.GetSystem<RendererList>().Drawn.Add(this);
        if (last != frame - 1) becameVisible?.Invoke(this, camera);
    }

    internal bool DrawnIn(int frame) => _drawnFrame == frame;

    internal void RaiseBecameInvisible() => becameInvisible?.Invoke(this);

    /// <summary>The world box around what it draws.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The mesh drawn with material i on sub-mesh i, or null when there is nothing to draw.</summary>
    public abstract IMeshData? drawnMesh { get; }

    public virtual Matrix4x4 localToWorldMatrix => transform.localToWorldMatrix;

    /// <summary>Called before a camera draws it, for renderers whose mesh depends on the view (lines facing the camera).</summary>
    internal virtual void PrepareForCamera(Camera camera) { }

    /// <summary>A shader keyword that every draw of this renderer turns on (the skinned variant), or null.</summary>
    internal virtual string? drawKeyword => drawnLightmap is not null ? LightmapKeyword : null;

    /// <summary>The keyword a light-mapped renderer's draws turn on; its shaders read "_Lightmap" and "_LightmapST".</summary>
    public const string LightmapKeyword = "LIGHTMAP_ON";

    /// <summary>For a renderer drawn as many copies of its mesh in one instanced draw (particles), the copies' matrices; empty otherwise.</summary>
    internal virtual ReadOnlySpan<Matrix4x4> instanceMatrices => default;

    /// <summary>Whether it draws its mesh instanced, once per matrix of <see cref="instanceMatrices"/>.</summary>
    internal virtual bool drawsInstanced => false;

    /// <summary>
    /// Renderers with the same key (and the same mesh, material, sub-mesh, pass and property block) are drawn together
    /// as one instanced draw, each as an instance with its matrix and <see cref="instanceData"/>; null draws it alone.
    /// </summary>
    internal virtual object? instancingKey => null;

    /// <summary>
    /// True when it may also draw alone (a plain mesh): it joins a batch only when the draw allows instancing, in the
    /// opaque queues, with a shader that reads per-instance matrices, and with at least one other renderer.
    /// </summary>
    internal virtual bool batchesOnlyWhenRepeated => false;

    /// <summary>The per-instance vec4 its shader reads as the input <see cref="InstanceDataName"/> when it draws batched.</summary>
    internal virtual Vector4 instanceData => default;

    public const string InstanceDataName = "instanceData";

    /// <summary>Sets the values every instance of its batch shares (a batch has one key, so any member may set them).</summary>
    internal virtual void SetBatchValues(PropertyBlock block) { }

    /// <summary>Sets the values only this renderer's draws carry (bone matrices) on the program about to draw it.</summary>
    internal virtual void SetDrawValues(ShaderProgram program) { }

    public bool HasPropertyBlock => _block is { isEmpty: false };
    public PropertyBlock? propertyBlock => _block;

    /// <summary>Copies the values of <paramref name="block"/> (null clears them) into the renderer's own block.</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block is null) { _block?.Clear(); return; }
        (_block ??= new PropertyBlock()).CopyFrom(block);
    }

    /// <summary>Fills <paramref name="into"/> with the renderer's current overrides.</summary>
    public void GetPropertyBlock(PropertyBlock into)
    {
        if (_block is null) into.Clear();
        else into.CopyFrom(_block);
    }
}

/// <summary>The renderers of one world with their culling index, and those drawn in the frame now rendering and the one before.</summary>
internal sealed class RendererList
{
    public readonly List<Renderer> Items = new();
    public readonly RendererIndex Index = new();
    long _nextOrder;
    int _seenStructure = -1;
    bool _destroyPending;

    public void Add(Renderer r)
    {
        r.Order = _nextOrder++;
        r.Index = Index;
        Items.Add(r);
        Index.Add(r);
    }

    /// <summary>Each renderer drawn in the frame now rendering, once.</summary>
    public List<Renderer> Drawn = new();
    List<Renderer> _drawnBefore = new();

    /// <summary>
    /// Drops the renderers whose destruction has completed. Destruction moves the scene's structure counter, so the
    /// list is only looked through when that moved, or while a destruction asked for has not completed yet.
    /// </summary>
    public void Prune()
    {
        if (SceneChanges.Structure == _seenStructure && !_destroyPending) return;
        _seenStructure = SceneChanges.Structure;
        _destroyPending = false;
        int write = 0;
        for (int i = 0; i < Items.Count; i++)
        {
            var r = Items[i];
            if (r.DestroyCompleted) { Index.Remove(r); r.Index = null; continue; }
            if (r.IsDestroyed) _destroyPending = true;
            Items[write++] = r;
        }
        Items.RemoveRange(write, Items.Count - write);
    }

    /// <summary>
    /// After the frame's cameras: every renderer drawn in the frame before and not in <paramref name="frame"/> hears
    /// that it became invisible. Only the drawn renderers are walked, not every registered one.
    /// </summary>
    public void EndFrame(int frame)
    {
        var before = _drawnBefore;
        _drawnBefore = Drawn;
        Drawn = before;
        try
        {
            for (int i = 0; i < before.Count; i++)
            {
                var r = before[i];
                if (!r.DrawnIn(frame) && !r.IsDestroyed) r.RaiseBecameInvisible();
            }
        }
        finally { before.Clear(); }
    }
}
