using Engine;

namespace TQ.Mgr;

/// <summary>Loads a scene, single or additive, once its bundle request has the bundle open.</summary>
public class LevelRequest : AssetRequest
{
    protected SceneOperation? _asyncOperation;
    protected LoadMode _loadSceneMode;

    public LevelRequest(BundleRequest? bundleRequest, string? levelName, bool additive) : base(bundleRequest, levelName)
    {
        _loadSceneMode = additive ? LoadMode.Additive : LoadMode.Single;
    }

    public SceneOperation? asyncOperation => _asyncOperation;
    public LoadMode loadSceneMode => _loadSceneMode;

    public override float progress => BaseLevelProgress();

    /// <summary>A level request around a scene load already running; held on the manager in ProcessingAsset.</summary>
    public static LevelRequest CreateEmptyRequest(SceneOperation? operation) =>
        Hold(new LevelRequest(null, operation?.sceneName, false), operation);

    protected static T Hold<T>(T request, SceneOperation? operation) where T : LevelRequest
    {
        request._asyncOperation = operation;
        request._state = RequestState.ProcessingAsset;
        AsyncRequestManager.Current().HoldRequest(request);
        return request;
    }

    /// <summary>The asset formula with the scene load in place of the asset load, and this class's own <see cref="AsyncRequest.isDone"/>.</summary>
    protected float BaseLevelProgress() => _state switch
    {
        _ when isDone => 1f,
        RequestState.ProcessingAsset => 0.6f + 0.3f * (_asyncOperation?.progress ?? 0f),
        RequestState.LoadingAsset => 0.6f * (_bundleRequest?.progress ?? 0f),
        _ => 0f,
    };

    protected override void LoadAssetFromAssetBundle()
    {
        if (string.IsNullOrEmpty(_assetName))
        {
            Fail("Level name is empty");
            return;
        }
        _asyncOperation = Scenes.LoadAsync(_assetName, _loadSceneMode);
        _state = RequestState.ProcessingAsset;
    }

    protected override void UpdateProcessAsset()
    {
        if (_asyncOperation is null)
        {
            Fail("AsyncOperation is null!");
            return;
        }
        if (_asyncOperation.isDone) _state = RequestState.Success;
    }

    protected override void LoadAssetFromWWWRequest() => Fail("WWWRequest.assetBundle is null!");
}
