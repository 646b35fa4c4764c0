using Engine;
using Engine.Assets;

namespace TQ.Mgr;

/// <summary>
/// Opens one bundle file and waits for its dependency bundles; succeeds once every dependency is done without
/// failure. A bundle file that is already open (by the loader or another request) is shared, not opened twice.
/// </summary>
public class BundleRequest : AsyncRequest
{
    public enum RequestState
    {
        None = 0, NotStart = 1, Downloading = 2, WaitingDependencies = 3, Success = 4, RequestError = 5, DependenciesError = 6,
    }

    public const string MissingFileSuffix = " 资源不在游戏内!";

    readonly string _path;
    readonly bool _block;
    Bundle? _assetBundle;
    BundleOpenOperation? _loadRequest;
    RequestState _state;
    string? _error;

    public readonly List<BundleRequest> dependencies = new();

    public BundleRequest()
    {
        _path = "";
        _block = true;
        _state = RequestState.None;
    }

    public BundleRequest(string path) : this(path, true) { }

    /// <summary>With <paramref name="block"/> false, a missing file is logged and the request succeeds without a bundle.</summary>
    public BundleRequest(string path, bool block)
    {
        _path = path;
        _block = block;
        _state = RequestState.NotStart;
    }

    public string path => _path;
    public RequestState state => _state;
    public override string error => _error ?? "";

    public override bool isDone =>
        _state is not (RequestState.NotStart or RequestState.Downloading or RequestState.WaitingDependencies);

    /// <summary>The opened bundle; none before the open has finished.</summary>
    public Bundle? assetBundle
    {
        get
        {
            if (_assetBundle is null && _loadRequest is { isDone: true } open) _assetBundle = open.bundle;
            return _assetBundle;
        }
    }

    public override float progress
    {
        get
        {
            if (isDone) return 1f;
            float weight = 1f / (dependencies.Count + 1);
            float sum = _loadRequest is null ? weight : _loadRequest.progress * weight;
            foreach (var dependency in dependencies) sum += dependency.progress * weight;
            return sum;
        }
    }

    /// <summary>A request around a bundle that is already open; held on the manager, its first step makes it Success.</summary>
    public static BundleRequest CreateEmptyRequest(Bundle bundle)
    {
        var request = new BundleRequest { _assetBundle = bundle, _state = RequestState.WaitingDependencies };
        AsyncRequestManager.Current().HoldRequest(request);
        return request;
    }

    public void AddDependence(BundleRequest request)
    {
        dependencies.Add(request);
        if (_state != RequestState.NotStart) request.Start();
        WaitAgain();
    }

    public void AddDependencies(List<BundleRequest> requests)
    {
        dependencies.AddRange(requests);
        if (_state != RequestState.NotStart)
            foreach (var request in requests) request.Start();
        WaitAgain();
    }

    public void RemoveDependence(BundleRequest request) => dependencies.Remove(request);

    protected override void OnStart()
    {
        if (_state != RequestState.NotStart) return;
        if (!_block && !File.Exists(_path))
        {
            Log.Error(_path + MissingFileSuffix);
            _state = RequestState.Success;
            Start();
            return;
        }
        _assetBundle = OpenedBundleOf(_path);
        if (_assetBundle is null) _loadRequest = Bundle.OpenAsync(_path);
        _state = RequestState.Downloading;
        Start();
        foreach (var dependency in dependencies) dependency.Start();
    }

    protected override void OnUpdate()
    {
        if (_state == RequestState.Downloading && !UpdateOpen()) return;
        if (_state == RequestState.WaitingDependencies) UpdateDependencies();
    }

    /// <summary>True once the bundle is open and the request has moved on to its dependencies.</summary>
    bool UpdateOpen()
    {
        if (_assetBundle is null)
        {
            if (_loadRequest is null)
            {
                Fail($"assetBundleCreateRequest is null! {_path}");
                return false;
            }
            if (!_loadRequest.isDone) return false;
            if (assetBundle is null)
            {
                Fail($"AssetBundle {_path} load null!");
                return false;
            }
        }
        _state = RequestState.WaitingDependencies;
        return true;
    }

    void UpdateDependencies()
    {
        _state = RequestState.Success;
        foreach (var dependency in dependencies)
        {
            switch (dependency._state)
            {
                case RequestState.RequestError or RequestState.DependenciesError:
                    _error = dependency.error;
                    _state = RequestState.DependenciesError;
                    break;
                case RequestState.Downloading or RequestState.WaitingDependencies:
                    _state = RequestState.WaitingDependencies;
                    return;
            }
        }
    }

    /// <summary>
    /// A finished or dependency-failed request waits again for what was added; it has left the manager's stepping
    /// by then, so it is held again (else it would wait for ever).
    /// </summary>
    void WaitAgain()
    {
        if (_state is RequestState.NotStart or RequestState.Downloading or RequestState.RequestError) return;
        bool wasDone = isDone;
        _state = RequestState.WaitingDependencies;
        if (wasDone) AsyncRequestManager.Current().HoldRequest(this);
    }

    void Fail(string message)
    {
        _error = message;
        _state = RequestState.RequestError;
    }

    static Bundle? OpenedBundleOf(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var full = Path.GetFullPath(path);
        foreach (var bundle in Bundle.GetAllLoaded())
            if (string.Equals(Path.GetFullPath(bundle.path), full, StringComparison.Ordinal)) return bundle;
        return null;
    }
}
