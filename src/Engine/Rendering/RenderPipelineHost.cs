using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// The engine's side of the pipeline: makes the pipeline from the active asset (again when the asset changes,
/// disposing the old one) and calls it once per frame with the frame's cameras.
/// </summary>
public sealed class RenderPipelineHost : IFrameRenderer
{
    static readonly ForwardPipelineAsset BuiltIn = new();

    RenderContext? _context;
    IGraphicsDevice? _device;
    RenderPipelineAsset? _asset;
    RenderPipeline? _pipeline;
    Camera[] _cameras = [];
    bool _registered;

    public RenderPipeline? pipeline => _pipeline;

    /// <summary>The context the pipeline renders through (made on the first frame).</summary>
    public RenderContext? context => _context;

    /// <summary>Handed to the render context each frame (see <see cref="RenderContext.trace"/>), for reading a pipeline's steps back.</summary>
    public List<string>? trace { get; set; }

    public void Render(IGraphicsDevice device, List<Camera> cameras)
    {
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
        if (_pipeline is null) return;
        if (_cameras.Length != cameras.Count) _cameras = new Camera[cameras.Count];
        cameras.CopyTo(_cameras);
        _pipeline.Render(_context, _cameras);
    }
}
