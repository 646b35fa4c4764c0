using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// The engine's side of the pipeline: makes the pipeline from the active asset (again when the asset changes,
/// disposing the old one) and calls it once per frame with the frame's cameras. Between frames it also renders a
/// single camera on demand (<see cref="Camera.Render"/>) through the same pipeline and context.
/// </summary>
public sealed class RenderPipelineHost : IFrameRenderer
{
    static readonly ForwardPipelineAsset BuiltIn = new();

    RenderContext? _context;
    IGraphicsDevice? _device;
    RenderPipelineAsset? _asset;
    RenderPipeline? _pipeline;
    Camera[] _cameras = [];
    bool _registered, _rendering;

    public RenderPipeline? pipeline => _pipeline;

    /// <summary>The context the pipeline renders through (made on the first frame).</summary>
    public RenderContext? context => _context;

    /// <summary>Handed to the render context each frame (see <see cref="RenderContext.trace"/>), for reading a pipeline's steps back.</summary>
    public List<string>? trace { get; set; }

    /// <summary>Handed to the render context each frame (see <see cref="RenderContext.timeSteps"/>); the traced frame ends with a stamped "frame drawn".</summary>
    public bool timeSteps { get; set; }

    /// <summary>Handed to the render context each frame (see <see cref="RenderContext.boundMaterials"/>).</summary>
    public HashSet<IMaterialData>? boundMaterials { get; set; }

    public void Render(IGraphicsDevice device, List<Camera> cameras)
    {
        if (!Prepare(device)) return;
        if (_cameras.Length != cameras.Count) _cameras = new Camera[cameras.Count];
        cameras.CopyTo(_cameras);
        _rendering = true;
        try { _pipeline!.Render(_context!, _cameras); }
        finally { _rendering = false; }
        if (timeSteps) trace?.Add(_context!.Step("frame drawn"));
    }

    /// <summary>
    /// Renders one camera now into its target, whether or not it is enabled, without the frame's notifications or
    /// overlays. Refused (false, with a log line) while a frame is being rendered: the pipeline's per-frame targets
    /// are in use then, and a nested render would release them under the camera that is drawing.
    /// </summary>
    public bool RenderCamera(IGraphicsDevice device, Camera camera)
    {
        if (_rendering)
        {
            Log.Error($"camera {camera.name} cannot be rendered on demand while a frame is rendering");
            return false;
        }
        if (!Prepare(device)) return false;
        _rendering = true;
        try
        {
            _pipeline!.RenderSingleCamera(_context!, camera);
            _context!.Submit();
        }
        finally { _rendering = false; }
        return true;
    }

    bool Prepare(IGraphicsDevice device)
    {
        World.Current.GetSystem<OnDemandRenderer>().host = this;
        if (_context is null || _device != device) { _context = new RenderContext(device); _device = device; }
        if (!_registered) { BuiltInShaders.RegisterIn(ShaderLibrary.current); _registered = true; }
        var asset = GraphicsSettings.current.renderPipelineAsset ?? BuiltIn;
        if (asset != _asset)
        {
            _pipeline?.Dispose();
            _asset = asset;
            _pipeline = asset.CreatePipeline();
            RenderPipelineManager.currentPipeline = _pipeline;
        }
        _context.trace = trace;
        _context.timeSteps = timeSteps;
        _context.boundMaterials = boundMaterials;
        return _pipeline is not null;
    }
}

/// <summary>The pipeline host that last rendered this world's frames: where <see cref="Camera.Render"/> goes.</summary>
internal sealed class OnDemandRenderer
{
    public RenderPipelineHost? host;
}
