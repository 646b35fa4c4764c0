using Engine.Web;

namespace TQ.Mgr;

/// <summary>
/// Fetches a whole file by path or address: chiefly the package's built-in files and small configuration files.
/// Plain-HTTP addresses get a time-stamp query so that no cache answers for the server.
/// </summary>
public class BuildInFileLoader : AsyncRequest, IDisposable
{
    public enum RequestState { None = 0, NotStart = 1, Loading = 2, Success = 3, Error = 4 }

    /// <summary>Seconds a fetch over the network may take in all before it fails; a dead server must not hang the boot.</summary>
    public static int networkTimeout = 30;

    readonly string _path;
    HttpOperation? _www;
    RequestState _state;
    string? _error;

    public BuildInFileLoader(string path)
    {
        _path = StampPlainHttp(path, Environment.TickCount);
        _state = RequestState.NotStart;
    }

    public string path => _path;
    public RequestState state => _state;
    public override bool isDone => _state is not (RequestState.NotStart or RequestState.Loading);
    public override string error => _error ?? "";
    public string? text => _www is { isDone: true } www ? www.text : null;
    public byte[]? data => _www is { isDone: true } www ? www.data : null;

    /// <summary>
    /// Appends the tick count as "timestamp" to an address containing "http://"; an address that already carries
    /// a query gets it after "&amp;", so the existing query stays intact.
    /// </summary>
    public static string StampPlainHttp(string path, int ticks)
    {
        if (!path.Contains("http://", StringComparison.Ordinal)) return path;
        char separator = path.Contains('?') ? '&' : '?';
        return $"{path}{separator}timestamp={ticks}";
    }

    protected override void OnStart()
    {
        if (_state != RequestState.NotStart) return;
        var request = HttpRequest.Get(ToAddress(_path));
        if (IsNetworkAddress(_path)) request.timeout = networkTimeout;
        _www = request.Send();
        _state = RequestState.Loading;
    }

    protected override void OnUpdate()
    {
        if (_state != RequestState.Loading) return;
        if (_www is null)
        {
            _error = $"WWW is null! {_path}";
            _state = RequestState.Error;
            return;
        }
        if (!_www.isDone) return;
        if (!string.IsNullOrEmpty(_www.error))
        {
            _error = _www.error;
            _state = RequestState.Error;
            return;
        }
        _state = RequestState.Success;
    }

    public virtual void Dispose()
    {
        _www?.Dispose();
        _www = null;
        _state = RequestState.None;
    }

    static bool IsNetworkAddress(string path) =>
        path.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || path.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>A bare file path becomes a file address; addresses pass unchanged.</summary>
    static string ToAddress(string path) =>
        Path.IsPathRooted(path) && !path.Contains("://", StringComparison.Ordinal) ? new Uri(path).AbsoluteUri : path;
}
