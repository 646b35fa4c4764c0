using Engine.Assets;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// Warms up the shader variant collections of a bundle, one per frame; on an emulator the instancing collections
/// are skipped (asset names are lower case in bundles, so the name test ignores case). The request succeeds one
/// step after the last collection.
/// </summary>
public class VariantsCollectionsRequest : AssetRequest
{
    public float processProgress;
    public ShaderVariantCollection[]? allSVC;
    public int curWarmUpIndex;

    public VariantsCollectionsRequest(BundleRequest? bundleRequest) : base(bundleRequest, typeof(ShaderVariantCollection), null) { }

    public override float progress => _state switch
    {
        _ when isDone => 1f,
        RequestState.ProcessingAsset => 0.3f + 0.7f * processProgress,
        RequestState.LoadingAsset => 0.3f * (_bundleRequest?.progress ?? 0f),
        _ => 0f,
    };

    /// <summary>Gathers every collection of the bundle; without a bundle there is nothing to warm and the request fails.</summary>
    protected override void LoadAssetFromAssetBundle()
    {
        var bundle = _bundleRequest?.assetBundle;
        if (bundle is null)
        {
            Fail($"assetBundle is null! {_bundleRequest?.path}");
            return;
        }
        allSVC = bundle.LoadAllAssets<ShaderVariantCollection>();
        _state = RequestState.ProcessingAsset;
    }

    protected override void UpdateProcessAsset()
    {
        if (allSVC is null) return;
        if (curWarmUpIndex < allSVC.Length)
        {
            var collection = allSVC[curWarmUpIndex];
            if (!collection.isWarmedUp && !(PUtil.chickIsInSimulator() && collection.name.Contains("_Instancing", StringComparison.OrdinalIgnoreCase)))
                collection.WarmUp();
            curWarmUpIndex++;
            processProgress = (float)curWarmUpIndex / allSVC.Length;
            return;
        }
        _state = RequestState.Success;
    }
}
