using System.Diagnostics;
using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// What a render pipeline draws through: it culls cameras, draws culled renderers filtered and sorted, draws
/// shadow casters and the sky, binds targets and runs command buffers. Operations run at once, in call order.
/// Without a GPU (the null device) culling still works and drawing does nothing.
/// </summary>
public sealed unsafe class RenderContext
{
    readonly IGraphicsDevice _device;
    readonly DrawSubmitter _submitter = new();
    readonly Dictionary<int, RenderTexture> _temporaries = new();
    readonly CullingResults _results = new();
    readonly List<Light> _lights = new();
    readonly List<DrawItem> _items = new();
    readonly List<DrawItem> _shadowItems = new();
    readonly List<Renderer> _candidates = new(), _lastVisible = new();
    static readonly Comparison<Renderer> _byOrder = static (a, b) => a.Order.CompareTo(b.Order);
    readonly DrawItemComparer _comparer = new();
    // List.Sort with an IComparer makes a delegate of its Compare on every call; this one is made once.
    readonly Comparison<DrawItem> _compareItems;
    readonly Comparison<Light> _compareLights;
    readonly LightOrder _lightOrder = new();
    readonly PropertyBlock _blitBlock = new();
    Camera? _camera;
    RenderTexture? _target;
    RectInt _viewport;

    public RenderContext(IGraphicsDevice device)
    {
        _device = device;
        _compareItems = _comparer.Compare;
        _compareLights = _lightOrder.Compare;
    }
    /// <summary>
    /// When set, every binding, clear, temporary-target request and release, copy, sky and draw-renderers call adds a
    /// line here ("bind A(load,store) depth B(dontcare,store)", "draw UniversalForward 0-2500 mask ffffffff 3" ...), so a pipeline's
    /// steps can be read back, with or without a GPU.
    /// </summary>
    public List<string>? trace { get; set; }

    /// <summary>
    /// With <see cref="trace"/>: each line starts with the milliseconds since the frame's first line, taken after the GL
    /// work asked so far is done (glFinish), so that a software GL, which rasterises later, counts each step where it is
    /// asked for. For reading where a frame's time goes; it stalls the pipeline at every step.
    /// </summary>
    public bool timeSteps { get; set; }

    long _firstStep = -1;

    /// <summary>A trace line, stamped when <see cref="timeSteps"/> is set. Call it inside <c>trace?.Add(...)</c> so an untraced frame builds no text.</summary>
    public string Step(string line)
    {
        if (!timeSteps) return line;
        if (Gl.Loaded) Gl.Finish();
        long now = Stopwatch.GetTimestamp();
        if (trace is { Count: 0 } || _firstStep < 0) _firstStep = now;
        return FormattableString.Invariant($"{(now - _firstStep) * 1000.0 / Stopwatch.Frequency:F2} ms: {line}");
    }

    /// <summary>When set, every material a draw binds (a renderer's, an instanced draw's, a pass's own) is added here.</summary>
    public HashSet<IMaterialData>? boundMaterials { get => _submitter.boundMaterials; set => _submitter.boundMaterials = value; }

    uint _pairFramebuffer;

    /// <summary>True when there is a GL context to draw into.</summary>
    public bool hasGpu => _device.HasWindow && Gl.Loaded;

    /// <summary>Temporary render textures, kept between frames for reuse.</summary>
    public RenderTexturePool temporaryPool { get; } = new();

    /// <summary>Swaps front and back faces for every draw (mirrored cameras).</summary>
    public bool invertCulling { get => _submitter.invertCulling; set => _submitter.invertCulling = value; }

    /// <summary>Draws since the last submit, and draws skipped because their material had no usable program.</summary>
    public int drawCount => _submitter.drawCount;

    /// <summary>
    /// Render passes since the last submit: bindings of a colour and depth target pair (the screen included) that
    /// were drawn into, cleared or handed to immediate drawing before the next different pair was bound.
    /// </summary>
    public int passCount { get; private set; }

    // The pair bound now (the screen is null), the draws counted when it was bound and whether anything else wrote it.
    RenderTexture? _passColour, _passDepth;
    bool _passBound, _passWork;
    int _drawsAtBind;

    void NotePass(RenderTexture? colour, RenderTexture? depth)
    {
        if (_passBound && colour == _passColour && depth == _passDepth) return;
        ClosePass();
        _passBound = true;
        _passColour = colour;
        _passDepth = depth;
        _drawsAtBind = _submitter.drawCount;
        _passWork = false;
    }

    void ClosePass()
    {
        if (_passBound && (_passWork || _submitter.drawCount > _drawsAtBind)) passCount++;
        _passBound = false;
    }
    public int skippedDrawCount => _submitter.skippedCount;

    /// <summary>Binds the camera's target and viewport and sets its view, projection and built-in shader values.</summary>
    public void SetupCameraProperties(Camera camera)
    {
        _camera = camera;
        BindTarget(camera.targetTexture);
        SetViewport(camera.pixelRect);
        ApplyCameraScissor();
        SetViewProjection(camera.worldToCameraMatrix, camera.projectionMatrix);
        var g = ShaderGlobals.current;
        var p = camera.transform.position;
        var r = camera.pixelRect;
        g.SetVector("_CameraPosition", new Vector4(p, 1));
        g.SetVector("_ScreenParams", new Vector4(r.width, r.height, 1 + 1f / Math.Max(1, r.width), 1 + 1f / Math.Max(1, r.height)));
        g.SetVector("_ProjectionParams", new Vector4(1, camera.nearClipPlane, camera.farClipPlane, 1 / camera.farClipPlane));
    }

    /// <summary>Clears the current viewport's colour and/or depth (depth to 1).</summary>
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color color)
    {
        if (trace is not null && (clearDepth || clearColor)) trace.Add(Step($"clear{(clearDepth ? " depth" : "")}{(clearColor ? $" colour {color}" : "")}"));
        if (!hasGpu || (!clearDepth && !clearColor)) return;
        var area = CameraScissor() is { } scissor ? Intersect(_viewport, scissor) : _viewport;
        Gl.Enable(Gl.ScissorTest);
        Gl.Scissor(area.x, area.y, area.width, area.height);
        Gl.ClearColor(color.r, color.g, color.b, color.a);
        Gl.ClearDepth(1);
        Gl.ClearStencil(0);
        Gl.DepthMask(1);
        Gl.StencilMask(0xFF);
        uint bits = (clearColor ? Gl.ColorBufferBit : 0) | (clearDepth ? Gl.DepthBufferBit | Gl.StencilBufferBit : 0);
        Gl.Clear(bits);
        ApplyCameraScissor();
        _passWork = true;
        _submitter.Invalidate();
    }

    /// <summary>Renderers inside the camera's frustum and layer cull distances whose layer is in its culling mask, and the lights that reach the view.</summary>
    public CullingResults Cull(Camera camera, float shadowDistance = 60f)
    {
        _results.camera = camera;
        _results.shadowDistance = Math.Clamp(shadowDistance, 0, camera.farClipPlane);
        _results.Renderers.Clear();
        _results.Lights.Clear();
        var frustum = new Frustum(camera.cullingMatrix);
        var list = World.Current.GetSystem<RendererList>();
        list.Prune();
        // Only the renderers the last cull found visible can have their flag to clear; the rest are false already.
        foreach (var r in _lastVisible) r.isVisible = false;
        _lastVisible.Clear();
        _candidates.Clear();
        list.Index.Query(frustum, _candidates);
        foreach (var r in _candidates)
        {
            if (!r.isActiveAndEnabled || r.forceRenderingOff || r.drawnMesh is null || (camera.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var box = r.cullBounds;
            bool visible = frustum.Intersects(box) && camera.WithinLayerCullDistance(r.gameObject.layer, box.center);
            if (!visible) continue;
            r.isVisible = true;
            _results.Renderers.Add(r);
        }
        _results.Renderers.Sort(_byOrder);
        _lastVisible.AddRange(_results.Renderers);

        Light.CollectActive(_lights);
        _lightOrder.sun = RenderSettings.current.sun;
        _lights.Sort(_compareLights);
        foreach (var l in _lights)
        {
            if (_results.Lights.Count == CullingResults.MaxVisibleLights) break;
            if (l.type != LightType.Directional && !frustum.Intersects(l.transform.position, l.range)) continue;
            _results.Lights.Add(new VisibleLight(l, l.type, l.finalColor, l.transform.localToWorldMatrix, l.range, l.spotAngle));
        }
        _results.ResetLightIndexMap();
        return _results;
    }

    /// <summary>Draws the culled renderers the filter accepts with their pass for each tag of the settings, in the settings' order.</summary>
    public void DrawRenderers(CullingResults cullingResults, DrawingSettings settings, FilteringSettings filtering)
    {
        _items.Clear();
        var eye = cullingResults.camera?.transform.position ?? Vector3.Zero;
        int order = 0;
        foreach (var r in cullingResults.Renderers)
        {
            if (cullingResults.camera is { } camera) r.PrepareForCamera(camera);
            var materials = r.sharedMaterials;
            var mesh = r.drawnMesh!;
            float distance = Vector3.DistanceSquared(r.cullBounds.center, eye);
            for (int m = 0; m < materials.Length && m < mesh.subMeshCount; m++)
            {
                if (materials[m] is not { } material) continue;
                var shader = DrawSubmitter.ShaderOf(material);
                if (shader is null)
                {
                    NoteMissingShader(material);
                    continue;
                }
                int queue = material.renderQueue >= 0 ? material.renderQueue : shader.renderQueue;
                if (!filtering.Accepts(queue, r.gameObject.layer)) continue;
                int replacementPass = -1;
                var drawWith = settings.overrideMaterial ?? ReplacementFor(cullingResults.camera, material, out replacementPass);
                if (drawWith is null) continue;
                for (int t = 0; t < settings.passTags.Count; t++)
                {
                    int pass;
                    if (settings.overrideMaterial is not null) pass = t == 0 ? settings.overrideMaterialPassIndex : -1;
                    else if (replacementPass >= 0) pass = t == 0 ? replacementPass : -1;
                    else pass = shader.FindPassByLightMode(settings.passTags[t]);
                    if (pass < 0) continue;
                    // A renderer that casts no shadow is no caster in any map a pipeline draws with caster passes.
                    if (r.shadowCastingMode == ShadowCastingMode.Off && settings.passTags[t] == ShadowCasterLightMode) continue;
                    _items.Add(new DrawItem(r, drawWith, m, pass, t, queue, distance, r.sortingOrder, order++));
                }
            }
        }
        _comparer.criteria = settings.sortingCriteria;
        _items.Sort(_compareItems);
        if (cullingResults.camera is { } drawing)
        {
            int frame = World.Current.Time.frameCount;
            foreach (var item in _items) item.renderer.NoteDrawn(drawing, frame);
        }
        trace?.Add(Step($"draw {settings.passTags[0]} {filtering.renderQueueRange.lowerBound}-{filtering.renderQueueRange.upperBound} mask {filtering.layerMask:x} {_items.Count}"));
        TakeImmediate(cullingResults.camera, filtering);
        // A scripted draw takes its place by its queue among the renderers of the same sorting order (0), after those
        // of its own queue; where the renderers are not ordered by queue, after them all.
        bool byQueue = (settings.sortingCriteria & SortingCriteria.RenderQueue) != 0;
        int start = 0;
        for (int k = 0; k < _immediate.Count;)
        {
            int queue = _immediate[k].queue;
            int end = byQueue ? FirstDrawnAfter(start, queue, settings.sortingCriteria) : _items.Count;
            Submit(_items, start, end, settings.enableInstancing);
            start = end;
            int drawn = 0;
            for (; k < _immediate.Count && (!byQueue || _immediate[k].queue == queue); k++)
                drawn += DrawImmediate(cullingResults.camera, settings, _immediate[k].draw);
            if (drawn > 0) trace?.Add(Step($"instanced {drawn}"));
        }
        Submit(_items, start, _items.Count, settings.enableInstancing);
    }

    // The first sorted item at or after start that a draw of this queue and sorting order 0 comes before.
    int FirstDrawnAfter(int start, int queue, SortingCriteria criteria)
    {
        bool byLayer = (criteria & SortingCriteria.SortingLayer) != 0;
        int i = start;
        for (; i < _items.Count; i++)
        {
            var item = _items[i];
            // Sorted by sorting order first: the items of an order above 0 all come after the draw.
            bool after = byLayer && item.sortingOrder != 0 ? item.sortingOrder > 0 : item.queue > queue;
            if (after) break;
        }
        return i;
    }

    /// <summary>
    /// Draws the items in their order; an item whose renderer batches is drawn, at its place, together with every later
    /// item of the same key, mesh, material, sub-mesh, pass and property block, as one instanced draw. The trace
    /// says how many batched draws carried how many instances.
    /// </summary>
    void Submit(List<DrawItem> items, bool instancing) => Submit(items, 0, items.Count, instancing);

    /// <summary>Draws items [start, end) as <see cref="Submit(List{DrawItem}, bool)"/> draws a whole list.</summary>
    void Submit(List<DrawItem> items, int start, int end, bool instancing)
    {
        if (start >= end) return;
        int batches = 0, instances = 0;
        if (_batched.Length < items.Count) _batched = new bool[Math.Max(items.Count, 2 * _batched.Length)];
        Array.Clear(_batched, start, end - start);
        for (int i = start; i < end; i++)
        {
            var item = items[i];
            if (_batched[i]) continue;
            var key = item.renderer.instancingKey;
            bool optional = item.renderer.batchesOnlyWhenRepeated;
            if (key is not null && optional && (!instancing || item.queue > RenderQueueRange.opaque.upperBound ||
                                                 hasGpu && !_submitter.TakesInstanceMatrices(item.material, item.pass, item.renderer.drawKeyword)))
                key = null;
            if (key is null)
            {
                if (timeSteps) trace?.Add(Step(DrawnItem(item, 1)));
                if (hasGpu) _submitter.Draw(item.renderer, item.subMesh, item.material, item.pass);
                continue;
            }
            var mesh = item.renderer.drawnMesh!;
            var block = item.renderer.propertyBlock is { isEmpty: false } own ? own : null;
            int count = 0;
            for (int j = i; j < end; j++)
            {
                var other = items[j];
                if (_batched[j] || other.subMesh != item.subMesh || other.pass != item.pass || !ReferenceEquals(other.material, item.material)) continue;
                var r = other.renderer;
                if (!ReferenceEquals(r.instancingKey, key) || !ReferenceEquals(r.drawnMesh, mesh) ||
                    !ReferenceEquals(r.propertyBlock is { isEmpty: false } b ? b : null, block)) continue;
                _batched[j] = true;
                if (count == _batchMatrices.Length)
                {
                    Array.Resize(ref _batchMatrices, 2 * count);
                    Array.Resize(ref _batchData, 2 * count);
                }
                _batchMatrices[count] = r.localToWorldMatrix;
                _batchData[count] = r.instanceData;
                count++;
            }
            if (timeSteps) trace?.Add(Step(DrawnItem(item, count)));
            if (optional && count == 1)
            {
                if (hasGpu) _submitter.Draw(item.renderer, item.subMesh, item.material, item.pass);
                continue;
            }
            batches++;
            instances += count;
            if (!hasGpu) continue;
            if (block is not null) _batchBlock.CopyFrom(block);
            else _batchBlock.Clear();
            item.renderer.SetBatchValues(_batchBlock);
            _batchBlock.SetVectorArray(Renderer.InstanceDataName, _batchData);
            _submitter.DrawInstanced(mesh, item.subMesh, item.material, item.pass, _batchMatrices.AsSpan(0, count), count, _batchBlock, item.renderer.drawKeyword);
        }
        if (batches > 0) trace?.Add(Step($"batched {batches} {instances}"));
    }

    static string DrawnItem(in DrawItem item, int instances) =>
        $"  {item.renderer.gameObject.name} {item.material.shaderName} pass {item.pass}{(instances > 1 ? $" x{instances}" : "")}";

    readonly InstanceCulling _instanceCulling = new();
    bool[] _batched = new bool[64];
    Matrix4x4[] _batchMatrices = new Matrix4x4[64];
    Vector4[] _batchData = new Vector4[64];
    readonly PropertyBlock _batchBlock = new();

    // Shader names already reported as missing, so each is named once per run of this context, not once per frame.
    readonly HashSet<string> _missingShaders = new(StringComparer.Ordinal);

    readonly List<Projector> _projectors = new();

    /// <summary>
    /// Draws the culled opaque renderers inside each enabled projector's frustum once more with the projector's
    /// material (pass 0), after publishing its "_ProjectorMatrix"; a layer in the projector's ignore mask is left out.
    /// A camera drawing with a replacement shader (a projector's own source camera among them) gets no projections.
    /// </summary>
    public void DrawProjectors(CullingResults cullingResults)
    {
        if (cullingResults.camera?.replacementShader is not null) return;
        int layers = cullingResults.camera?.cullingMask ?? -1;
        Projector.CollectActive(_projectors);
        foreach (var projector in _projectors)
        {
            var material = projector.material!;
            if (DrawSubmitter.ShaderOf(material) is null)
            {
                NoteMissingShader(material);
                continue;
            }
            var frustum = new Frustum(projector.worldToClipMatrix);
            ShaderGlobals.current.SetMatrix(Projector.MatrixName, projector.worldToTextureMatrix);
            int drawn = 0;
            foreach (var r in cullingResults.Renderers)
            {
                int bit = 1 << r.gameObject.layer;
                if ((layers & bit) == 0 || (projector.ignoreLayers & bit) != 0 || !frustum.Intersects(r.cullBounds)) continue;
                var materials = r.sharedMaterials;
                var mesh = r.drawnMesh!;
                for (int m = 0; m < materials.Length && m < mesh.subMeshCount; m++)
                {
                    if (materials[m] is not { } own || DrawSubmitter.ShaderOf(own) is not { } shader) continue;
                    int queue = own.renderQueue >= 0 ? own.renderQueue : shader.renderQueue;
                    if (queue > RenderQueueRange.opaque.upperBound) continue;
                    if (hasGpu) _submitter.Draw(r, m, material, 0);
                    drawn++;
                }
            }
            trace?.Add(Step($"draw projector {projector.gameObject.name} {drawn}"));
        }
        _projectors.Clear();
    }

    void NoteMissingShader(IMaterialData material)
    {
        if (_missingShaders.Add(material.shaderName))
            Log.Warning($"material {material.name}: its shader \"{material.shaderName}\" is not registered; what uses it is not drawn");
    }

    readonly List<(ImmediateInstancedDraw draw, int queue)> _immediate = new();

    // The frame's scripted instanced draws that this camera and filter take, by queue, in the order they were asked
    // for within a queue.
    void TakeImmediate(Camera? camera, FilteringSettings filtering)
    {
        _immediate.Clear();
        var draws = ImmediateDraws.current;
        for (int d = 0; d < draws.Count; d++)
        {
            var x = draws[d];
            if (x.shadowsOnly) continue;
            if (x.camera is not null ? !ReferenceEquals(x.camera, camera) : camera is not null && (camera.cullingMask & (1 << x.layer)) == 0) continue;
            if (DrawSubmitter.ShaderOf(x.material) is not { } own) continue;
            int queue = x.material.renderQueue >= 0 ? x.material.renderQueue : own.renderQueue;
            if (filtering.Accepts(queue, x.layer)) _immediate.Add((x, queue));
        }
        if (_immediate.Count > 1) SortStably(_immediate);
    }

    static void SortStably(List<(ImmediateInstancedDraw draw, int queue)> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            for (; j >= 0 && list[j].queue > x.queue; j--) list[j + 1] = list[j];
            list[j + 1] = x;
        }
    }

    // One scripted draw with its pass for each tag of the settings (a replacement shader's pass for a camera with one).
    int DrawImmediate(Camera? camera, DrawingSettings settings, in ImmediateInstancedDraw x)
    {
        var material = ReplacementFor(camera, x.material, out int replacementPass);
        if (material is null) return 0;
        var shader = DrawSubmitter.ShaderOf(material)!;
        var (matrices, count, properties) = (x.matrices, x.count, x.properties);
        // The draws were culled for the cameras that see the whole view; a camera culling by a part of it keeps the
        // instances in that part.
        if (camera is { hasCullingMatrix: true })
        {
            count = _instanceCulling.Cull(x, new Frustum(camera.cullingMatrix), out matrices, out properties);
            if (count == 0) return 0;
        }
        int drawn = 0;
        for (int t = 0; t < settings.passTags.Count; t++)
        {
            int pass = replacementPass >= 0 ? (t == 0 ? replacementPass : -1) : shader.FindPassByLightMode(settings.passTags[t]);
            if (pass < 0) continue;
            drawn++;
            if (timeSteps) trace?.Add(Step($"  {x.mesh.name} {material.shaderName} pass {pass} x{count} (drawn for the frame)"));
            if (hasGpu) _submitter.DrawInstanced(x.mesh, x.subMesh, material, pass, matrices.AsSpan(0, count), count, properties);
        }
        return drawn;
    }

    /// <summary>
    /// What a camera with a replacement shader draws in place of <paramref name="material"/>: the replacement shader
    /// when it has a pass whose replacement tag equals the material's, otherwise nothing; without one, the material.
    /// </summary>
    static IMaterialData? ReplacementFor(Camera? camera, IMaterialData material, out int pass)
    {
        pass = -1;
        if (camera?.replacementShader is not { } replacement) return material;
        var shader = DrawSubmitter.ShaderOf(replacement.material);
        if (shader is null) return null;
        string value = material is Engine.Assets.Material m ? m.GetTag(replacement.tag) : "";
        if (value.Length == 0 && DrawSubmitter.ShaderOf(material) is { passCount: > 0 } own && own.TryGetTag(0, replacement.tag, out var ownTag)) value = ownTag;
        for (int p = 0; p < shader.passCount; p++)
            if (shader.TryGetTag(p, replacement.tag, out var offered) && offered == value) { pass = p; return replacement.material; }
        return null;
    }

    /// <summary>
    /// The shadow casters of a light's view: the renderers with shadows on, in the camera's culling mask, whose boxes
    /// meet the light's view volume (casters outside the camera's view throw shadows into it too), found through the
    /// culling index, in registration order; the animated figures only when the settings take them.
    /// </summary>
    public IReadOnlyList<Renderer> ShadowCasters(in ShadowDrawingSettings settings)
    {
        _casters.Clear();
        _candidates.Clear();
        var volume = new Frustum(settings.view * settings.projection);
        var list = World.Current.GetSystem<RendererList>();
        list.Prune();
        list.Index.Query(volume, _candidates);
        int mask = settings.cullingResults.camera?.cullingMask ?? -1;
        foreach (var r in _candidates)
        {
            if (r.shadowCastingMode == ShadowCastingMode.Off || !r.isActiveAndEnabled || r.forceRenderingOff || r.drawnMesh is null ||
                (mask & (1 << r.gameObject.layer)) == 0 || !volume.Intersects(r.cullBounds)) continue;
            if (!settings.animatedCasters && r is SkinnedMeshRenderer or BakedMeshRenderer) continue;
            if (settings.CoveredByNearerSplit(r.cullBounds)) continue;
            _casters.Add(r);
        }
        _casters.Sort(_byOrder);
        return _casters;
    }

    readonly List<Renderer> _casters = new();

    /// <summary>The light mode of the pass that draws an object's shape into a shadow map.</summary>
    public const string ShadowCasterLightMode = "ShadowCaster";

    /// <summary>Draws the <see cref="ShadowCasters"/> of the light's view with their "ShadowCaster" pass, from the light's view, into the current target.</summary>
    public void DrawShadows(in ShadowDrawingSettings settings)
    {
        var (view, projection) = (_submitter.view, _submitter.projection);
        SetViewProjection(settings.view, settings.projection);
        _shadowItems.Clear();
        var casters = ShadowCasters(settings);
        for (int c = 0; c < casters.Count; c++)
        {
            var r = casters[c];
            var mesh = r.drawnMesh!;
            var materials = r.sharedMaterials;
            for (int m = 0; m < materials.Length && m < mesh.subMeshCount; m++)
            {
                if (materials[m] is not { } material || DrawSubmitter.ShaderOf(material) is not { } shader) continue;
                int pass = shader.FindPassByLightMode(ShadowCasterLightMode);
                if (pass >= 0) _shadowItems.Add(new DrawItem(r, material, m, pass, 0, 0, 0, 0, 0));
            }
        }
        Submit(_shadowItems, true);
        // The frame's instanced casters, each instance culled by the light's view as the renderers are.
        var volume = new Frustum(settings.view * settings.projection);
        var draws = ImmediateDraws.current;
        for (int d = 0; d < draws.Count; d++)
        {
            var x = draws[d];
            if (!x.castShadows || DrawSubmitter.ShaderOf(x.material) is not { } shader) continue;
            int pass = shader.FindPassByLightMode(ShadowCasterLightMode);
            if (pass < 0) continue;
            int kept = _instanceCulling.Cull(x, volume, settings, out var matrices, out var properties);
            if (kept == 0) continue;
            if (timeSteps) trace?.Add(Step($"  {x.mesh.name} {x.material.shaderName} shadow caster x{kept} of {x.count} (drawn for the frame)"));
            if (hasGpu) _submitter.DrawInstanced(x.mesh, x.subMesh, x.material, pass, matrices.AsSpan(0, kept), kept, properties);
        }
        SetViewProjection(view, projection);
    }

    /// <summary>Draws the scene's sky material on a cube around the camera, behind everything already drawn.</summary>
    public void DrawSkybox(Camera camera)
    {
        if (RenderSettings.current.skybox is not { } sky) return;
        trace?.Add(Step("sky"));
        if (!hasGpu) return;
        float size = camera.farClipPlane * 0.5f;
        var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(camera.transform.position);
        _submitter.Draw(BuiltInMesh.Cube, 0, sky, 0, model, null);
    }

    public void ExecuteCommandBuffer(CommandBuffer buffer) => buffer.Run(this);

    RenderTargetIdentifier? _cameraTargetOverride;

    /// <summary>
    /// Runs the camera's buffers of <paramref name="evt"/>. The pipeline names what the camera's target is at this
    /// point (its own colour target when it draws into one); the buffers then read and write that as the camera target.
    /// </summary>
    public void ExecuteCameraCommandBuffers(Camera camera, CameraEvent evt, RenderTargetIdentifier? cameraTarget = null)
    {
        var buffers = camera.GetCommandBuffers(evt);
        if (buffers.Count == 0) return;
        trace?.Add(Step($"camera buffers {evt} {buffers.Count}"));
        var saved = _cameraTargetOverride;
        _cameraTargetOverride = cameraTarget;
        try
        {
            foreach (var buffer in buffers.ToArray()) buffer.Run(this);
        }
        finally { _cameraTargetOverride = saved; }
    }

    /// <summary>
    /// Hands the GL over to immediate drawing (rlgl's batches, as the canvases use) into the bound target, in
    /// rlgl's default state, and gives the target's size in pixels. <see cref="EndImmediateDrawing"/> takes it back.
    /// </summary>
    public (int width, int height) BeginImmediateDrawing()
    {
        var size = _target is { } t ? (t.width, t.height) : (_device.Width, _device.Height);
        if (!hasGpu) return size;
        _passWork = true;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Gl.UseProgram(0);
        RenderState.RestoreDefaults();
        return size;
    }

    /// <summary>Sends the immediate drawing and restores the viewport; the next draw binds its program and state afresh.</summary>
    public void EndImmediateDrawing()
    {
        if (!hasGpu) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        RenderState.RestoreDefaults();
        Gl.Viewport(_viewport.x, _viewport.y, _viewport.width, _viewport.height);
        _submitter.Invalidate();
    }

    /// <summary>Ends the frame's drawing: releases the frame's temporary targets and hands the GL back to the screen in rlgl's state.</summary>
    public void Submit()
    {
        foreach (var rt in _temporaries.Values) temporaryPool.ReleaseTemporary(rt);
        _temporaries.Clear();
        ClosePass();
        if (World.HasCurrent) World.Current.Stats.AddRenderWork(_submitter.drawCount, passCount);
        _submitter.drawCount = 0;
        passCount = 0;
        _submitter.skippedCount = 0;
        _camera = null;
        BindTarget(null);
        if (!hasGpu) return;
        SetViewport(new RectInt(0, 0, _device.Width, _device.Height));
        Gl.UseProgram(0);
        RenderState.RestoreDefaults();
        _submitter.Invalidate();
    }

    internal void GetTemporary(int id, RenderTextureDescriptor descriptor, FilterMode? filter = null)
    {
        if (_temporaries.Remove(id, out var old)) temporaryPool.ReleaseTemporary(old);
        // A size of -n is the camera's picture divided by n.
        var picture = _camera?.pixelRect ?? new RectInt(0, 0, _device.Width, _device.Height);
        if (descriptor.width <= 0) descriptor.width = Math.Max(1, picture.width / Math.Max(1, -descriptor.width));
        if (descriptor.height <= 0) descriptor.height = Math.Max(1, picture.height / Math.Max(1, -descriptor.height));
        var rt = temporaryPool.GetTemporary(descriptor, ShaderIds.NameOf(id));
        if (filter is { } f) rt.filterMode = f;
        if (hasGpu) rt.Create();
        _temporaries[id] = rt;
        trace?.Add(Step($"get {rt.name} {descriptor.width}x{descriptor.height} {descriptor.colorFormat}"));
    }

    internal void ReleaseTemporary(int id)
    {
        if (!_temporaries.Remove(id, out var rt)) return;
        temporaryPool.ReleaseTemporary(rt);
        trace?.Add(Step($"release {rt.name}"));
    }

    /// <summary>How many temporary targets the frame holds now.</summary>
    public int temporaryCount => _temporaries.Count;

    /// <summary>The temporary target held under a property id, if any.</summary>
    public RenderTexture? GetTemporaryTarget(int id) => _temporaries.GetValueOrDefault(id);

    internal void SetRenderTarget(RenderTargetIdentifier target)
    {
        var texture = Resolve(target, out bool screen);
        if (texture is null && !screen) { Log.Error($"render target {Describe(target)} does not exist"); return; }
        trace?.Add(Step($"bind {Describe(target)}"));
        BindTarget(texture);
        SetViewport(texture is null ? (_camera?.pixelRect ?? new RectInt(0, 0, _device.Width, _device.Height)) : new RectInt(0, 0, texture.width, texture.height));
    }

    /// <summary>
    /// Binds a colour target with the depth buffer of <paramref name="depth"/>: a depth-only target's texture or
    /// another target's depth. A load action of clear clears that buffer (colour to transparent black, depth to 1);
    /// load and don't-care keep what is there, as the GL does; store actions have no effect on this GL.
    /// </summary>
    internal void SetRenderTarget(RenderTargetIdentifier color, RenderBufferLoadAction colorLoad, RenderBufferStoreAction colorStore,
        RenderTargetIdentifier depth, RenderBufferLoadAction depthLoad, RenderBufferStoreAction depthStore)
    {
        var colour = Resolve(color, out bool screen);
        if (colour is null && !screen) { Log.Error($"render target {Describe(color)} does not exist"); return; }
        var depthTarget = depth == color ? colour : Resolve(depth, out _);
        if (depth != color && depthTarget is null && !(screen && depth.id == RenderTargetIdentifier.CameraTargetId))
        {
            Log.Error($"depth target {Describe(depth)} does not exist");
            return;
        }
        trace?.Add(Step($"bind {Describe(color)}({Name(colorLoad)},{Name(colorStore)}) depth {Describe(depth)}({Name(depthLoad)},{Name(depthStore)})"));
        if (colour is null || depthTarget is null || depthTarget == colour) SetRenderTarget(color, skipTrace: true);
        else BindPair(colour, depthTarget);
        bool clearColour = colorLoad == RenderBufferLoadAction.Clear, clearDepth = depthLoad == RenderBufferLoadAction.Clear;
        if (clearColour || clearDepth) ClearRenderTarget(clearDepth, clearColour, Color.clear);
    }

    static string Name(RenderBufferLoadAction a) => a switch { RenderBufferLoadAction.Load => "load", RenderBufferLoadAction.Clear => "clear", _ => "dontcare" };
    static string Name(RenderBufferStoreAction a) => a == RenderBufferStoreAction.DontCare ? "dontcare" : "store";

    void SetRenderTarget(RenderTargetIdentifier target, bool skipTrace)
    {
        var t = trace;
        if (skipTrace) trace = null;
        try { SetRenderTarget(target); }
        finally { trace = t; }
    }

    // One framebuffer of the context takes the colour texture of one target and the depth of another on each binding.
    void BindPair(RenderTexture colour, RenderTexture depth)
    {
        _target = colour;
        SetViewport(new RectInt(0, 0, colour.width, colour.height));
        if (!hasGpu) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (!colour.Create() || !depth.Create()) { Log.Error($"render targets {colour.name} and {depth.name} could not be made"); return; }
        NotePass(colour, depth);
        if (colour.width != depth.width || colour.height != depth.height)
            Log.Warning($"colour target {colour.name} ({colour.width}x{colour.height}) and depth {depth.name} ({depth.width}x{depth.height}) differ in size");
        if (_pairFramebuffer == 0) _pairFramebuffer = Raylib_cs.Rlgl.LoadFramebuffer();
        Gl.BindFramebuffer(Gl.Framebuffer, _pairFramebuffer);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Texture2D, colour.isDepthTexture ? 0 : colour.colorTextureId, 0);
        if (depth.isDepthTexture) Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.DepthAttachment, Gl.Texture2D, depth.depthId, 0);
        else
        {
            Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.DepthAttachment, Gl.Texture2D, 0, 0);
            Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthAttachment, Gl.Renderbuffer, depth.depthId);
        }
        RenderTexture.CurrentFramebuffer = (int)_pairFramebuffer;
        ApplyCameraScissor();
    }

    RenderTexture? Resolve(RenderTargetIdentifier id, out bool screen)
    {
        screen = false;
        if (id.texture is { } t) return t;
        if (id.id == RenderTargetIdentifier.CameraTargetId && _cameraTargetOverride is { } over && over.id != RenderTargetIdentifier.CameraTargetId)
            return Resolve(over, out screen);
        if (id.id == RenderTargetIdentifier.CameraTargetId)
        {
            screen = _camera?.targetTexture is null;
            return _camera?.targetTexture;
        }
        if (id.id == RenderTargetIdentifier.CurrentActiveId)
        {
            screen = _target is null;
            return _target;
        }
        return _temporaries.GetValueOrDefault(id.id);
    }

    string Describe(RenderTargetIdentifier id) =>
        id.texture is { } t ? t.name
        : id.id == RenderTargetIdentifier.CameraTargetId && _cameraTargetOverride is { } over && over.id != RenderTargetIdentifier.CameraTargetId ? Describe(over)
        : id.id == RenderTargetIdentifier.CameraTargetId ? (_camera?.targetTexture is { } own ? $"camera target {own.name}" : "camera target screen")
        : id.id == RenderTargetIdentifier.CurrentActiveId ? (_target is { } bound ? $"bound target {bound.name}" : "bound target screen")
        : ShaderIds.NameOf(id.id);

    void BindTarget(RenderTexture? texture)
    {
        if (!hasGpu) { _target = texture; return; }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (texture is not null && !texture.Create()) texture = null;
        NotePass(texture, texture);
        _target = texture;
        uint fbo = texture?.framebufferId ?? 0;
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        RenderTexture.CurrentFramebuffer = (int)fbo;
        ApplyCameraScissor();
    }

    // The camera's scissor holds while its own target is bound; other targets (shadow maps, the pipeline's temporaries) are drawn whole.
    RectInt? CameraScissor() => _camera?.scissorRect is { } r && _camera.targetTexture is { } own && ReferenceEquals(_target, own) ? r : null;

    void ApplyCameraScissor()
    {
        if (!hasGpu) return;
        if (CameraScissor() is { } r) { Gl.Enable(Gl.ScissorTest); Gl.Scissor(r.x, r.y, r.width, r.height); }
        else Gl.Disable(Gl.ScissorTest);
    }

    static RectInt Intersect(RectInt a, RectInt b)
    {
        int x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        int x1 = Math.Min(a.x + a.width, b.x + b.width), y1 = Math.Min(a.y + a.height, b.y + b.height);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    internal void SetViewport(RectInt viewport)
    {
        _viewport = viewport;
        if (hasGpu) Gl.Viewport(viewport.x, viewport.y, viewport.width, viewport.height);
    }

    internal void SetScissor(RectInt? scissor)
    {
        if (!hasGpu) return;
        if (scissor is { } s) { Gl.Enable(Gl.ScissorTest); Gl.Scissor(s.x, s.y, s.width, s.height); }
        else ApplyCameraScissor();
    }

    internal void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection)
    {
        _submitter.SetViewProjection(view, projection);
        ShaderGlobals.current.SetMatrix("_ViewMatrix", view);
        ShaderGlobals.current.SetMatrix("_ProjectionMatrix", projection);
    }

    internal void DrawMesh(IMeshData mesh, in Matrix4x4 matrix, IMaterialData material, int subMesh, int pass, PropertyBlock? block)
    {
        if (hasGpu) _submitter.Draw(mesh, subMesh, material, pass, matrix, block);
    }

    internal void DrawMeshInstanced(IMeshData mesh, int subMesh, IMaterialData material, int pass, Matrix4x4[] matrices, int count, PropertyBlock? block)
    {
        if (hasGpu) _submitter.DrawInstanced(mesh, subMesh, material, pass, matrices.AsSpan(0, Math.Min(count, matrices.Length)), count, block);
    }

    internal void SetGlobalTexture(string name, RenderTargetIdentifier id)
    {
        var texture = Resolve(id, out _);
        if (texture is null) { Log.Error($"global texture {name}: {Describe(id)} is not a texture"); return; }
        ShaderGlobals.current.SetTexture(name, texture);
    }

    /// <summary>Draws <paramref name="source"/> over <paramref name="destination"/> with the material's pass (a plain copy without one); within <paramref name="area"/> (pixels from the bottom-left) alone when given.</summary>
    internal void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, IMaterialData? material, int pass, RectInt? area = null)
    {
        var from = Resolve(source, out _);
        if (from is null) { Log.Error($"blit: source {Describe(source)} is not a texture"); return; }
        trace?.Add(Step($"blit {Describe(source)} -> {Describe(destination)}{(material is null ? "" : " with " + material.shaderName)}{(area is { } a ? $" in {a.x},{a.y} {a.width}x{a.height}" : "")}"));
        SetRenderTarget(destination, skipTrace: true);
        if (!hasGpu) return;
        if (area is not null) SetScissor(area);
        from.Create();
        material ??= FixedMaterial.Blit;
        _blitBlock.Clear();
        _blitBlock.SetTexture("_BlitTex", from);
        var (view, projection) = (_submitter.view, _submitter.projection);
        _submitter.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        int passes = DrawSubmitter.ShaderOf(material)?.passCount ?? 0;
        for (int p = 0; p < passes; p++)
            if (pass < 0 || p == pass) _submitter.Draw(BuiltInMesh.Quad, 0, material, p, Matrix4x4.Identity, _blitBlock);
        _submitter.SetViewProjection(view, projection);
        if (area is not null) SetScissor(null);
    }

    readonly record struct DrawItem(Renderer renderer, IMaterialData material, int subMesh, int pass, int tagIndex, int queue, float distance, int sortingOrder, int order);

    // Directional lights first, the sun first among them, then brighter before dimmer.
    sealed class LightOrder : IComparer<Light>
    {
        public Light? sun;

        public int Compare(Light? a, Light? b)
        {
            int byType = (b!.type == LightType.Directional).CompareTo(a!.type == LightType.Directional);
            if (byType != 0) return byType;
            int bySun = (b == sun).CompareTo(a == sun);
            return bySun != 0 ? bySun : b.intensity.CompareTo(a.intensity);
        }
    }

    sealed class DrawItemComparer : IComparer<DrawItem>
    {
        public SortingCriteria criteria;

        public int Compare(DrawItem a, DrawItem b)
        {
            int c;
            if ((criteria & SortingCriteria.SortingLayer) != 0 && (c = a.sortingOrder.CompareTo(b.sortingOrder)) != 0) return c;
            if ((criteria & SortingCriteria.RenderQueue) != 0 && (c = a.queue.CompareTo(b.queue)) != 0) return c;
            if ((criteria & SortingCriteria.BackToFront) != 0 && (c = b.distance.CompareTo(a.distance)) != 0) return c;
            if ((criteria & SortingCriteria.QuantizedFrontToBack) != 0 && (c = a.distance.CompareTo(b.distance)) != 0) return c;
            if ((c = a.order.CompareTo(b.order)) != 0) return c;
            return a.tagIndex.CompareTo(b.tagIndex);
        }
    }
}
