using Engine;
using Engine.Assets;

namespace TQ.Mgr;

/// <summary>Loads one asset out of a bundle request's bundle; an empty asset name loads the bundle's first asset.</summary>
public class AssetRequest : AsyncRequest
{
    public enum RequestState { None = 0, NotStart = 1, LoadingAsset = 2, ProcessingAsset = 3, Success = 4, Error = 5 }

    protected BundleRequest? _bundleRequest;
    protected AssetLoadOperation? _assetBundleRequest;
    protected string? _assetName;
    protected Asset? _asset;
    protected RequestState _state;
    protected Type _type;
    protected string? _error;

    public AssetRequest(BundleRequest? bundleRequest, string? assetName) : this(bundleRequest, typeof(Asset), assetName) { }

    public AssetRequest(BundleRequest? bundleRequest, Type type, string? assetName)
    {
        _bundleRequest = bundleRequest;
        _type = type;
        _assetName = assetName;
        _state = bundleRequest is { state: BundleRequest.RequestState.NotStart } ? RequestState.NotStart : RequestState.LoadingAsset;
    }

    public BundleRequest? bundleRequest => _bundleRequest;
    public AssetLoadOperation? assetBundleRequest => _assetBundleRequest;
    public Asset? asset => _asset;
    public RequestState state => _state;
    public Type type => _type;
    public string? assetName => _assetName;
    public override string error => _error ?? "";

    public override bool isDone =>
        _state is not (RequestState.NotStart or RequestState.LoadingAsset or RequestState.ProcessingAsset);

    public override float progress => _state switch
    {
        _ when isDone => 1f,
        RequestState.ProcessingAsset => 0.6f + 0.3f * (_assetBundleRequest?.progress ?? 0f),
        RequestState.LoadingAsset => 0.6f * (_bundleRequest?.progress ?? 0f),
        _ => 0f,
    };

    /// <summary>A request that already holds <paramref name="asset"/>: held on the manager in Success, never started.</summary>
    public static AssetRequest GetEmptyAssetRequest(Asset asset)
    {
        var request = new AssetRequest(null, asset.GetType(), asset.name) { _asset = asset, _state = RequestState.Success };
        AsyncRequestManager.Current().HoldRequest(request);
        return request;
    }

    protected override void OnStart()
    {
        if (_state != RequestState.NotStart) return;
        _bundleRequest?.Start();
        _state = RequestState.LoadingAsset;
    }

    protected override void OnUpdate()
    {
        if (_state == RequestState.LoadingAsset) UpdateLoadAsset();
        else if (_state == RequestState.ProcessingAsset) UpdateProcessAsset();
    }

    /// <summary>Waits for the bundle request; a request without one would wait for ever, so it fails.</summary>
    protected virtual void UpdateLoadAsset()
    {
        if (_bundleRequest is null)
        {
            Fail("bundleRequest is null!");
            return;
        }
        switch (_bundleRequest.state)
        {
            case BundleRequest.RequestState.Success:
                LoadAssetFromAssetBundle();
                break;
            case BundleRequest.RequestState.DependenciesError or BundleRequest.RequestState.RequestError:
                Fail(_bundleRequest.error);
                break;
        }
    }

    /// <summary>A bundle request that succeeded without a bundle (a tolerated missing file) fails with its path.</summary>
    protected virtual void LoadAssetFromAssetBundle()
    {
        var bundle = _bundleRequest?.assetBundle;
        if (bundle is null)
        {
            Fail($"assetBundle is null! {_bundleRequest?.path}");
            return;
        }
        if (string.IsNullOrEmpty(_assetName))
        {
            var names = bundle.GetAllAssetNames();
            if (names.Length == 0)
            {
                Fail("assetBundle.GetAllAssetNames is empty!");
                return;
            }
            _assetName = names[0];
        }
        _assetBundleRequest = bundle.LoadAssetAsync(_assetName, _type);
        _state = RequestState.ProcessingAsset;
    }

    protected virtual void UpdateProcessAsset()
    {
        if (_assetBundleRequest is null)
        {
            Fail("asset load null!");
            return;
        }
        if (!_assetBundleRequest.isDone) return;
        _asset = _assetBundleRequest.asset;
        if (_asset is null)
        {
            Fail($"asset \"{_assetName}\" of type {_type.Name} is not in the bundle {_bundleRequest?.path}");
            return;
        }
        _state = RequestState.Success;
    }

    protected virtual void LoadAssetFromWWWRequest()
    {
        if (_asset is not null) _state = RequestState.Success;
        else Fail("WWWRequest.assetBundle and WWWRequest.mainAsset is null!");
    }

    protected void Fail(string message)
    {
        _error = message;
        _state = RequestState.Error;
    }
}
