using Engine;
using Engine.Web;

namespace TQ.Mgr;

/// <summary>
/// An HTTP GET with a stall time-out: it fails only after a whole window of real time in which nothing more
/// arrived, so a slow transfer that keeps receiving never times out.
/// </summary>
public class WebRequest : AsyncRequest, IDisposable
{
    public enum RequestState { None = 0, NotStart = 1, Loading = 2, Success = 3, Error = 4 }

    public const string OtherError = "other error";

    readonly string _url;
    readonly float _waitContinuedTime;
    HttpRequest? _request;
    HttpOperation? _transfer;
    float _timer;
    float _preDownloadProgress;
    long _preDownloadedBytes;
    RequestState _state;
    string? _error;

    /// <summary>Creates the GET at once; the start step sends it.</summary>
    public WebRequest(string url, float waitContinuedTime)
    {
        _url = url;
        _waitContinuedTime = waitContinuedTime;
        _state = RequestState.NotStart;
        _request = HttpRequest.Get(url);
    }

    public string url => _url;
    public RequestState state => _state;
    public override bool isDone => _state is not (RequestState.NotStart or RequestState.Loading);

    public override float progress =>
        isDone ? 1f : _transfer?.downloadProgress ?? 0f;

    /// <summary>The request's own failure, else the transfer's (empty once it succeeded), else "other error".</summary>
    public override string error
    {
        get
        {
            if (!string.IsNullOrEmpty(_error)) return _error;
            if (_request is null) return OtherError;
            return _transfer is { isDone: true } transfer ? transfer.error ?? "" : "";
        }
    }

    public string? text => _transfer is { isDone: true } transfer ? transfer.text : null;
    public byte[]? data => _transfer is { isDone: true } transfer ? transfer.data : null;

    protected override void OnStart()
    {
        if (_state != RequestState.NotStart || _request is null) return;
        _state = RequestState.Loading;
        _transfer = _request.Send();
        BeginWindow();
    }

    protected override void OnUpdate()
    {
        if (_state != RequestState.Loading) return;
        if (_request is null || _transfer is null)
        {
            _error = $"Request is null! {_url}";
            _state = RequestState.Error;
            return;
        }
        // A finished transfer counts whenever it is seen, even after a window without progress ran out.
        if (_transfer.isDone)
        {
            _state = string.IsNullOrEmpty(_transfer.error) ? RequestState.Success : RequestState.Error;
            return;
        }
        if (Time.realtimeSinceStartup - _timer <= _waitContinuedTime) return;
        if (_transfer.downloadProgress != _preDownloadProgress || _transfer.downloadedBytes != _preDownloadedBytes)
        {
            BeginWindow();
            return;
        }
        _transfer.Abort();
        _error = $"Request is timeout! {_url}";
        _state = RequestState.Error;
    }

    public virtual void Dispose()
    {
        _transfer?.Dispose();
        _request?.Dispose();
        _transfer = null;
        _request = null;
        _state = RequestState.None;
    }

    void BeginWindow()
    {
        _timer = Time.realtimeSinceStartup;
        _preDownloadProgress = _transfer?.downloadProgress ?? 0f;
        _preDownloadedBytes = _transfer?.downloadedBytes ?? 0;
    }
}
