using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI of one world. After the late updates it scales and places root canvases, runs the layout passes, rebuilds the
/// meshes of changed graphics and, when the hierarchy changed, the draw order. The render pipeline has it draw each
/// camera's canvases after that camera, and the canvases without a camera after all cameras. It answers ray casts.
/// Graphics queue themselves when they or their rectangles change, so an unchanged frame looks at none of them for
/// rebuilding, and re-projects only those whose mesh, transform, camera or group alpha changed.
/// </summary>
public sealed class UiSystem : IDisposable
{
    readonly List<Canvas> _canvases = new();
    readonly List<CanvasScaler> _scalers = new();
    readonly List<Graphic> _graphics = new();
    readonly List<Graphic> _rebuildQueue = new();
    readonly List<Graphic> _deferredRebuilds = new();
    readonly List<(Camera? camera, Matrix4x4 toScreen, int id)> _projections = new();
    readonly Action<GlyphAtlas> _onAtlasRebuilt;
    int _lateSteps, _projectionIds;
    readonly List<LayoutController> _layouts = new();
    readonly List<CanvasBatch> _batches = new();
    readonly Stack<CanvasBatch> _freeBatches = new();
    readonly List<RectMask2D> _maskChain = new();
    readonly Dictionary<RectMask2D, (int frame, Vector4 clip)> _maskClips = new();
    bool _orderDirty = true, _layoutOrderDirty = true;
    int _camerasFrame = -1;
    RaylibCanvasDrawer? _windowDrawer;
    IGlyphSource? _defaultFont;

    public UiSystem()
    {
        World.Current.Hooks.AfterLateUpdate.Add(LateStep);
        CanvasRendering.Subscribe();
        // One handler for every text of this world, instead of one per text to add and remove.
        _onAtlasRebuilt = OnAtlasRebuilt;
        GlyphAtlas.atlasRebuilt += _onAtlasRebuilt;
    }

    /// <summary>
    /// Moves with every change of a rectangle's shape or parent and with every new rectangle: what a pointer hits can
    /// change without a transform moving. Together with the draw order, the graphics' transforms and hit-test flags and
    /// the cameras (see <see cref="HitEpoch"/>) it tells event systems when a pointer that stayed put must be cast again.
    /// </summary>
    internal static int HitInputs;

    long[] _hitState = [];
    int _hitStateCount, _hitEpoch, _hitOrderBuilds = -1, _hitInputsSeen = -1;

    /// <summary>
    /// A number that changes whenever anything a ray cast reads may have changed since it was last asked: the draw
    /// order, the transforms and hit-test flags of the graphics of hit-tested canvases, their event cameras, any
    /// rectangle's shape. A pointer that has not moved and whose last cast was under the same number hits the same.
    /// </summary>
    internal int HitEpoch()
    {
        PlaceRoots();
        EnsureOrder();
        bool changed = _hitOrderBuilds != orderBuildCount || _hitInputsSeen != HitInputs;
        _hitOrderBuilds = orderBuildCount;
        _hitInputsSeen = HitInputs;
        int n = 0;
        foreach (var batch in _batches)
        {
            if (!batch.hitTested) continue;
            var camera = batch.root.eventCamera;
            changed |= Note(ref n, ProjectionId(camera, CameraProjection.WorldToScreenMatrix(camera)));
            var entries = CollectionsMarshal.AsSpan(batch.entries);
            for (int i = 0; i < entries.Length; i++)
            {
                var g = entries[i].graphic;
                // Versions only grow and a replaced transform is a new rectangle, so the pair cannot come back unnoticed.
                changed |= Note(ref n, (long)g.transform.Version << 1 | (g.raycastTarget ? 1L : 0L));
            }
        }
        changed |= n != _hitStateCount;
        _hitStateCount = n;
        if (changed) _hitEpoch++;
        return _hitEpoch;
    }

    bool Note(ref int n, long value)
    {
        if (n == _hitState.Length) Array.Resize(ref _hitState, Math.Max(64, n * 2));
        bool differs = n >= _hitStateCount || _hitState[n] != value;
        _hitState[n++] = value;
        return differs;
    }

    void OnAtlasRebuilt(GlyphAtlas atlas)
    {
        for (int i = 0; i < _graphics.Count; i++)
            if (_graphics[i] is Text t) t.OnAtlasRebuilt(atlas);
    }

    public static UiSystem Current => World.Current.GetSystem<UiSystem>();

    /// <summary>The font of every text that has none of its own; changing it rebuilds those texts.</summary>
    public IGlyphSource? defaultFont
    {
        get => _defaultFont;
        set
        {
            if (_defaultFont == value) return;
            _defaultFont = value;
            foreach (var g in _graphics)
                if (g is Text { font: null }) g.SetVerticesDirty();
        }
    }

    /// <summary>How many times the draw order was rebuilt; a frame where nothing moved in the hierarchy leaves it alone.</summary>
    public int orderBuildCount { get; private set; }

    /// <summary>Where the pipeline's canvas drawing goes; unset, it goes into the window through rlgl when there is a GPU.</summary>
    public ICanvasDrawer? drawer { get; set; }

    /// <summary>Enabled event systems in the order they were enabled; the last one reads input.</summary>
    internal List<EventSystem> EventSystems { get; } = new();

    internal IReadOnlyList<CanvasBatch> Batches { get { EnsureOrder(); return _batches; } }

    internal void Add(Canvas c) { _canvases.Add(c); MarkOrderDirty(); }
    internal void Remove(Canvas c) { _canvases.Remove(c); MarkOrderDirty(); }
    internal void Add(CanvasScaler s) => _scalers.Add(s);
    internal void Remove(CanvasScaler s) => _scalers.Remove(s);
    internal void Add(Graphic g)
    {
        if (g.System is not null) return;
        g.System = this;
        g.SystemIndex = _graphics.Count;
        _graphics.Add(g);
        g.Queued = false;
        g.QueueRebuildCheck();
        MarkOrderDirty();
    }

    // The list's order means nothing, so the last graphic takes the removed one's place.
    internal void Remove(Graphic g)
    {
        if (g.System != this) return;
        int i = g.SystemIndex;
        var last = _graphics[^1];
        _graphics[i] = last;
        last.SystemIndex = i;
        _graphics.RemoveAt(_graphics.Count - 1);
        g.System = null;
        g.SystemIndex = -1;
        MarkOrderDirty();
    }

    internal void QueueRebuild(Graphic g) => _rebuildQueue.Add(g);
    internal void Add(LayoutController l) { _layouts.Add(l); _layoutOrderDirty = true; }
    internal void Remove(LayoutController l) => _layouts.Remove(l);

    public void MarkOrderDirty() { _orderDirty = true; _layoutOrderDirty = true; }

    /// <summary>Everything the frame needs before drawing; the loop runs it after the late updates, tests may call it.</summary>
    public void LateStep()
    {
        PlaceRoots();
        RunLayout();
        RebuildQueued();
        EnsureOrder();
    }

    // A graphic is rebuilt at most once a step: one whose rebuild has another queue it again (a text growing the glyph
    // atlas has every text of that atlas rebuilt) waits for the next step, so two texts that do not fit together cannot
    // keep each other going.
    void RebuildQueued()
    {
        RectTransform.QueueMadeRectangles();
        if (RectTransform.MadeOverflowed)
        {
            RectTransform.MadeOverflowed = false;
            foreach (var g in _graphics) g.QueueRebuildCheck();
        }
        int step = ++_lateSteps;
        foreach (var g in _deferredRebuilds) _rebuildQueue.Add(g);
        _deferredRebuilds.Clear();
        for (int i = 0; i < _rebuildQueue.Count; i++)
        {
            var g = _rebuildQueue[i];
            if (g.System != this) { g.Queued = false; continue; }
            if (g.RebuiltInStep == step) { _deferredRebuilds.Add(g); continue; }
            g.Queued = false;
            if (g.RebuildIfNeeded()) g.RebuiltInStep = step;
        }
        _rebuildQueue.Clear();
    }

    // Pointer events run before the late step; placing the roots first keeps hits right in a canvas's first frame and after a resize.
    void PlaceRoots()
    {
        foreach (var s in _scalers) s.Apply();
        foreach (var c in _canvases) c.PlaceRoot();
    }

    void RunLayout()
    {
        if (_layouts.Count == 0) return;
        if (_layoutOrderDirty)
        {
            foreach (var l in _layouts) l.HierarchyDepth = Depth(l.transform);
            // A fitter sizes its rectangle before a group on the same object places children in it.
            _layouts.Sort(static (a, b) => a.HierarchyDepth != b.HierarchyDepth ? a.HierarchyDepth.CompareTo(b.HierarchyDepth) : FitterFirst(a).CompareTo(FitterFirst(b)));
            _layoutOrderDirty = false;
        }
        // Sizes are gathered from the deepest up; placement runs from the top down, width before height.
        for (int i = _layouts.Count - 1; i >= 0; i--) _layouts[i].CalculateLayoutInputHorizontal();
        for (int i = 0; i < _layouts.Count; i++) _layouts[i].SetLayoutHorizontal();
        for (int i = _layouts.Count - 1; i >= 0; i--) _layouts[i].CalculateLayoutInputVertical();
        for (int i = 0; i < _layouts.Count; i++) _layouts[i].SetLayoutVertical();
    }

    static int FitterFirst(LayoutController l) => l is ContentSizeFitter ? 0 : 1;

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    void EnsureOrder()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _camerasFrame = -1;
        orderBuildCount++;
        _maskClips.Clear();
        foreach (var b in _batches) { b.entries.Clear(); _freeBatches.Push(b); }
        _batches.Clear();
        int index = 0;
        foreach (var canvas in _canvases)
        {
            if (!canvas.isRootCanvas || !canvas.isActiveAndEnabled) continue;
            var batch = NewBatch(canvas, canvas, ref index, canvas.GetComponent<GraphicRaycaster>() is { isActiveAndEnabled: true });
            Collect(canvas.transform, batch, null, null, true, ref index);
        }
        _batches.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.hierarchyIndex.CompareTo(b.hierarchyIndex));
        int depth = 0;
        foreach (var b in _batches)
            for (int i = 0; i < b.entries.Count; i++) b.entries[i].graphic.depth = depth++;
    }

    CanvasBatch NewBatch(Canvas canvas, Canvas root, ref int index, bool hitTested)
    {
        var b = _freeBatches.Count > 0 ? _freeBatches.Pop() : new CanvasBatch();
        b.canvas = canvas; b.root = root; b.sortingOrder = canvas.sortingOrder; b.hierarchyIndex = index++; b.hitTested = hitTested;
        _batches.Add(b);
        return b;
    }

    void Collect(Transform t, CanvasBatch batch, CanvasGroup? group, RectMask2D? mask, bool blocks, ref int index)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (go.GetComponent<Canvas>() is { } nested && nested != batch.canvas)
        {
            if (!nested.enabled) return;
            bool hit = batch.hitTested || nested.GetComponent<GraphicRaycaster>() is { isActiveAndEnabled: true };
            if (nested.overrideSorting) batch = NewBatch(nested, batch.root, ref index, hit);
            else batch.hitTested = hit || batch.hitTested;
        }
        if (go.GetComponent<CanvasGroup>() is { isActiveAndEnabled: true } g)
        {
            g.Parent = g.ignoreParentGroups ? null : group;
            group = g;
            blocks = (blocks || g.ignoreParentGroups) && g.blocksRaycasts;
        }
        var graphic = go.GetComponent<Graphic>();
        if (graphic is { isActiveAndEnabled: true })
            batch.entries.Add(new DrawEntry { graphic = graphic, group = group, mask = mask, blocksRaycasts = blocks });
        if (go.GetComponent<RectMask2D>() is { isActiveAndEnabled: true } m)
        {
            m.Parent = mask;
            mask = m;
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i], batch, group, mask, blocks, ref index);
    }

    /// <summary>The alpha that canvas groups above a graphic multiply into it.</summary>
    internal static float GroupAlpha(CanvasGroup? group)
    {
        float a = 1;
        for (var g = group; g is not null; g = g.Parent) a *= g.alpha;
        return a;
    }

    /// <summary>A mask's clip rectangle in screen pixels (min x, min y, max x, max y), intersected with the masks above it.</summary>
    internal Vector4 ClipRect(RectMask2D mask, Camera? camera)
    {
        int frame = World.Current.Time.frameCount;
        if (_maskClips.TryGetValue(mask, out var cached) && cached.frame == frame) return cached.clip;
        var (min, max) = RectTransformUtility.ScreenBounds((RectTransform)mask.transform, camera);
        var clip = new Vector4(min.X, min.Y, max.X, max.Y);
        if (mask.Parent is { } parent)
        {
            var p = ClipRect(parent, camera);
            clip = new Vector4(MathF.Max(clip.X, p.X), MathF.Max(clip.Y, p.Y), MathF.Min(clip.Z, p.Z), MathF.Min(clip.W, p.W));
        }
        _maskClips[mask] = (frame, clip);
        return clip;
    }

    /// <summary>Every hit-testable graphic under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        PlaceRoots();
        EnsureOrder();
        for (int b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            if (!batch.hitTested) continue;
            var camera = batch.root.eventCamera;
            for (int i = batch.entries.Count - 1; i >= 0; i--)
            {
                var e = batch.entries[i];
                var g = e.graphic;
                if (!g.raycastTarget || !e.blocksRaycasts || !g.isActiveAndEnabled) continue;
                if (e.mask is { } m && !Inside(ClipRect(m, camera), screenPoint)) continue;
                if (!RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, screenPoint, camera)) continue;
                if (!g.IsRaycastLocationValid(screenPoint, camera)) continue;
                var hasWorld = RectTransformUtility.ScreenPointToWorldPointInRectangle(g.rectTransform, screenPoint, camera, out var world);
                results.Add(new RaycastResult(g.gameObject, g, camera, g.depth, batch.sortingOrder, hasWorld ? world : g.transform.position, screenPoint));
            }
        }
        OrderByCamera(results);
    }

    /// <summary>
    /// Puts hits in the order the screen shows them: canvases without a camera are drawn over the finished screen and
    /// so lie above every camera's, and a later camera (higher depth) draws over an earlier one whatever the sorting
    /// orders of their canvases; within one camera the draw order stands. A stable insertion sort, since hits under
    /// one point are few and the order within one camera must stay.
    /// </summary>
    static void OrderByCamera(List<RaycastResult> results)
    {
        for (int i = 1; i < results.Count; i++)
        {
            var hit = results[i];
            float rank = CameraRank(hit.camera);
            int j = i - 1;
            while (j >= 0 && CameraRank(results[j].camera) < rank) { results[j + 1] = results[j]; j--; }
            results[j + 1] = hit;
        }
    }

    static float CameraRank(Camera? camera) => camera is null ? float.PositiveInfinity : camera.depth;

    static bool Inside(Vector4 clip, Vector2 p) => p.X >= clip.X && p.X <= clip.Z && p.Y >= clip.Y && p.Y <= clip.W;

    /// <summary>
    /// Draws the canvases a camera shows (null: those without a camera) into the bound target of the pipeline, leaving
    /// out those the pipeline already drew for it this frame through <see cref="DrawCanvases"/>.
    /// </summary>
    internal void Render(RenderContext context, Camera? camera) => Render(context, camera, AnyMode, -1, false);

    const int AnyMode = -1;

    /// <summary>
    /// For a render pipeline that places canvases among its own passes: draws, into the bound target, the canvases of
    /// <paramref name="mode"/> that <paramref name="camera"/> shows (camera-mode canvases by their camera, world-space
    /// ones by their event camera) whose object's layer is in <paramref name="layerMask"/>. They are then left out of
    /// the drawing after the camera's end-of-camera notification this frame.
    /// </summary>
    public void DrawCanvases(RenderContext context, Camera camera, RenderMode mode, int layerMask) =>
        Render(context, camera, (int)mode, layerMask, true);

    void Render(RenderContext context, Camera? camera, int mode, int layerMask, bool byPipeline)
    {
        if (!Shows(camera, mode, layerMask)) return;
        context.trace?.Add(context.Step($"canvases {(mode == AnyMode ? "remaining" : ((RenderMode)mode).ToString())}"));
        var target = drawer ?? (context.hasGpu ? _windowDrawer ??= new RaylibCanvasDrawer() : null);
        if (target is null) { if (byPipeline) MarkDrawn(camera, mode, layerMask); return; }
        var (width, height) = context.BeginImmediateDrawing();
        target.Begin(width, height);
        try { Draw(target, camera, mode, layerMask, byPipeline); }
        finally
        {
            target.End();
            context.EndImmediateDrawing();
        }
    }

    bool Selected(CanvasBatch batch, Camera? camera, int mode, int layerMask, int frame) =>
        batch.camera == camera && batch.drawnByPipelineFrame != frame &&
        (mode == AnyMode || (int)batch.root.renderMode == mode) && (layerMask & (1 << batch.root.gameObject.layer)) != 0;

    void MarkDrawn(Camera? camera, int mode, int layerMask)
    {
        int frame = World.Current.Time.frameCount;
        foreach (var batch in _batches)
            if (Selected(batch, camera, mode, layerMask, frame)) batch.drawnByPipelineFrame = frame;
    }

    bool Shows(Camera? camera, int mode, int layerMask)
    {
        EnsureOrder();
        ResolveCameras();
        int frame = World.Current.Time.frameCount;
        foreach (var batch in _batches)
            if (Selected(batch, camera, mode, layerMask, frame) && batch.entries.Count > 0) return true;
        return false;
    }

    // A camera-mode canvas is shown by its camera, a world-space one by its event camera; resolved once a frame, since
    // the main-camera look-up of world-space canvases without a camera walks every camera.
    void ResolveCameras()
    {
        int frame = World.Current.Time.frameCount;
        if (_camerasFrame == frame) return;
        _camerasFrame = frame;
        foreach (var batch in _batches)
            batch.camera = batch.root.renderMode == RenderMode.WorldSpace ? batch.root.eventCamera : batch.root.worldCamera;
    }

    /// <summary>Draws the batches a camera shows (null: those without a camera) in order, with vertices in target pixels.</summary>
    public void Draw(ICanvasDrawer drawer, Camera? camera) => Draw(drawer, camera, AnyMode, -1, false);

    void Draw(ICanvasDrawer drawer, Camera? camera, int mode, int layerMask, bool byPipeline)
    {
        EnsureOrder();
        ResolveCameras();
        var toScreen = CameraProjection.WorldToScreenMatrix(camera);
        int frame = World.Current.Time.frameCount;
        int projection = ProjectionId(camera, toScreen);
        foreach (var batch in _batches)
        {
            if (!Selected(batch, camera, mode, layerMask, frame)) continue;
            if (byPipeline) batch.drawnByPipelineFrame = frame;
            var entries = CollectionsMarshal.AsSpan(batch.entries);
            for (int n = 0; n < entries.Length; n++)
            {
                ref var e = ref entries[n];
                var g = e.graphic;
                var mesh = g.Mesh;
                int count = mesh.currentVertCount;
                if (count == 0 || mesh.currentIndexCount == 0) continue;
                float alpha = e.group is null ? 1 : GroupAlpha(e.group);
                if (alpha <= 0) continue;
                var t = g.transform;
                if (g.ProjectedMeshVersion != g.rebuildCount || g.ProjectedTransformVersion != t.Version || g.ProjectedCamera != projection
                    || g.ProjectedAlpha != alpha || g.ProjectedTint != g.tintColor || !ReferenceEquals(g.ProjectedTransform, t))
                    Project(g, t, toScreen, projection, alpha);
                Vector4? clip = e.mask is { } mask ? ClipRect(mask, camera) : null;
                drawer.DrawMesh(g.Projected.AsSpan(0, count), CollectionsMarshal.AsSpan(mesh.Indices), g.mainTexture, clip);
            }
        }
    }

    static void Project(Graphic g, Transform t, in Matrix4x4 toScreen, int projection, float alpha)
    {
        var verts = CollectionsMarshal.AsSpan(g.Mesh.Vertices);
        if (g.Projected.Length < verts.Length) g.Projected = new UIVertex[verts.Length];
        var projected = g.Projected;
        var m = t.localToWorldMatrix * toScreen;
        var tint = g.tintColor;
        bool tinted = tint != Color.white;
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            v.position = CameraProjection.Project(v.position, m);
            if (tinted) v.color = Tint(v.color, tint);
            if (alpha < 1) v.color.a = (byte)(v.color.a * alpha);
            projected[i] = v;
        }
        g.ProjectedMeshVersion = g.rebuildCount;
        g.ProjectedTransform = t;
        g.ProjectedTransformVersion = t.Version;
        g.ProjectedCamera = projection;
        g.ProjectedAlpha = alpha;
        g.ProjectedTint = tint;
    }

    static Color32 Tint(Color32 c, Color tint) =>
        new(Scale(c.r, tint.r), Scale(c.g, tint.g), Scale(c.b, tint.b), Scale(c.a, tint.a));

    static byte Scale(byte channel, float k) => (byte)Math.Clamp(MathF.Round(channel * k), 0, 255);

    /// <summary>A number that stays the same while a camera's world-to-pixel matrix does (and differs for every other camera or matrix).</summary>
    int ProjectionId(Camera? camera, in Matrix4x4 toScreen)
    {
        for (int i = 0; i < _projections.Count; i++)
        {
            var p = _projections[i];
            if (!ReferenceEquals(p.camera, camera)) continue;
            if (p.toScreen == toScreen) return p.id;
            _projections[i] = (camera, toScreen, ++_projectionIds);
            return _projectionIds;
        }
        // Destroyed cameras are forgotten now and then; ids keep counting, so a forgotten one never comes back.
        if (_projections.Count >= 32) _projections.Clear();
        _projections.Add((camera, toScreen, ++_projectionIds));
        return _projectionIds;
    }

    public void Dispose()
    {
        GlyphAtlas.atlasRebuilt -= _onAtlasRebuilt;
        _windowDrawer?.Dispose();
        _windowDrawer = null;
    }
}
