using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;
using Framework;
using TQ.Utility;

namespace TQ.Render.Pipeline;

/// <summary>
/// Hands the game's cameras to <see cref="ZRRenderPipeline"/> when the boot hands over to "login": registers the
/// pipeline's shaders for the rest of the run and sets the stored pipeline asset as the engine's. When either cannot
/// be loaded, one error is logged and the built-in pipeline stays. With <see cref="useBuiltIn"/> the shaders are still
/// registered, so that both pipelines draw the same objects.
/// </summary>
public static class PipelineInstaller
{
    public const string AssetPath = "render/ForwardRendererPipeAsset.asset";
    public const string ShaderBundle = "shader/pipeline.bundle";

    /// <summary>Keeps the built-in pipeline (the client's "--pipeline builtin", for comparison).</summary>
    public static bool useBuiltIn;

    static BaseRequest? _shaders, _asset;

    public static bool Install()
    {
        _shaders?.Dispose();
        _asset?.Dispose();
        _shaders = _asset = null;
        // Asked first, so a package without them gets this one error rather than the loader's as well.
        foreach (var path in (ReadOnlySpan<string>)[ShaderBundle, AssetPath])
            if (BundleManager.FindBundle(path) is null)
            {
                GameLog.LogError($"render pipeline: the package has no bundle for {path}; the built-in pipeline stays");
                return false;
            }
        _shaders = ResourceManager.LoadBundle(ShaderBundle);
        if (_shaders.res is not Bundle bundle)
        {
            GameLog.LogError($"render pipeline: shader bundle {ShaderBundle} did not load ({_shaders.error}); the built-in pipeline stays");
            return false;
        }
        // Registered for either pipeline: the built-in one draws the game's materials with the same shaders.
        var shaders = bundle.LoadAllAssets<Shader>();
        foreach (var shader in shaders) ShaderLibrary.current.Register(shader);
        CameraCommandBufferEvent.HookBuiltInPipeline();
        if (useBuiltIn)
        {
            GameLog.Log($"render pipeline: the built-in forward pipeline stays, as asked, with {shaders.Length} shaders of the game");
            return false;
        }
        _asset = ResourceManager.LoadAsset(AssetPath, typeof(DataAsset<ForwardRendererPipeAsset>));
        if (_asset.asset is not DataAsset<ForwardRendererPipeAsset> stored)
        {
            GameLog.LogError($"render pipeline: {AssetPath} did not load ({_asset.error}); the built-in pipeline stays");
            return false;
        }
        GraphicsSettings.current.renderPipelineAsset = stored.value;
        GameLog.Log($"render pipeline: ZRRenderPipeline from {AssetPath}, {shaders.Length} shaders");
        return true;
    }
}
