using System.ComponentModel;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>One download straight to a file as a request of the request manager, so that a routine can wait for it.</summary>
public class WebClientReRequest : AsyncRequest, IDisposable
{
    public enum RequestState { None = 0, NotStart = 1, Loading = 2, Success = 3, Error = 4 }

    public const int TimeoutMs = 10000;

    readonly string _path;
    readonly string _localPath;
    WebClientRe? _www;
    RequestState _state = RequestState.NotStart;
    string? _error;

    public WebClientReRequest(string path, string localPath)
    {
        _path = path;
        _localPath = localPath;
    }

    public RequestState state => _state;
    public override bool isDone => _state is not (RequestState.NotStart or RequestState.Loading);
    public override string error => _error ?? "";

    protected override void OnStart()
    {
        _www = new WebClientRe(TimeoutMs);
        _www.DownloadFileCompleted += DownLoadCompleted;
        _state = RequestState.Loading;
        _www.DownloadFileAsync(new Uri(_path), _localPath, null);
    }

    void DownLoadCompleted(object? sender, AsyncCompletedEventArgs e)
    {
        if (_state != RequestState.Loading) return;
        if (e.Error is { } error)
        {
            _state = RequestState.Error;
            _error = error.ToString();
            GameLog.Log("UpdateResource res_files_diff_info  下载失败" + _path + " error " + error.Message);
        }
        else if (e.Cancelled) _state = RequestState.Error;
        else _state = RequestState.Success;
        _www?.Dispose();
        _www = null;
    }

    protected override void OnUpdate() { }

    public void Dispose()
    {
        _www?.Dispose();
        _www = null;
        _state = RequestState.None;
    }
}
