using System.Collections;
using Engine;
using TQ.Mgr;
using TQ.Panel;

namespace TQ.Utility;

/// <summary>
/// A request that repeats another request until it succeeds: each attempt creates a fresh inner request and waits
/// for it; a failed attempt is cleared and the player is asked whether to try again ("重新链接") or to quit
/// ("退出游戏"). It is done only after a successful attempt, however many that takes.
/// </summary>
public class ForceSuccessRequest : AsyncRequest
{
    public const string RetryTitle = "提示";
    public const string RetryText = "<color=red> 网络超时，是否重新连接？</color>";
    public const string RetryLabel = "重新链接";
    public const string QuitLabel = "退出游戏";

    bool _isDone;
    Func<AsyncRequest>? createFunc;
    Func<AsyncRequest, bool>? successFunc;
    Action<AsyncRequest>? calbackFunc;
    Action<AsyncRequest>? clearFunc;

    /// <summary>The inner request of the attempt in flight, or none.</summary>
    public AsyncRequest? request { get; private set; }

    public override bool isDone => _isDone;

    /// <summary>Makes the inner requests, judges them, takes a successful one's result and clears every one.</summary>
    public void Init(Func<AsyncRequest> createFunc, Func<AsyncRequest, bool> successFunc, Action<AsyncRequest> calbackFunc, Action<AsyncRequest> clearFunc)
    {
        this.createFunc = createFunc ?? throw new ArgumentNullException(nameof(createFunc));
        this.successFunc = successFunc ?? throw new ArgumentNullException(nameof(successFunc));
        this.calbackFunc = calbackFunc ?? throw new ArgumentNullException(nameof(calbackFunc));
        this.clearFunc = clearFunc ?? throw new ArgumentNullException(nameof(clearFunc));
    }

    protected override void OnStart()
    {
        if (createFunc is null) throw new InvalidOperationException("ForceSuccessRequest started before Init");
        _isDone = false;
        AsyncRequestManager.Current().StartRoutine(Attempt());
    }

    protected override void OnUpdate() { }

    IEnumerator Attempt()
    {
        if (request is not null) yield break;
        var attempt = request = createFunc!();
        yield return AsyncRequestManager.Current().StartRequest(attempt);
        if (successFunc!(attempt))
        {
            calbackFunc!(attempt);
            clearFunc!(attempt);
            request = null;
            _isDone = true;
            yield break;
        }
        clearFunc!(attempt);
        request = null;
        WaitMessageBox(RetryTitle, RetryText);
    }

    /// <summary>The retry box: the left button closes it and tries again, the right one closes it and quits.</summary>
    public void WaitMessageBox(string title, string content)
    {
        GameLog.Log("----->WaitMessageBox():" + title + "," + content);
        var info = MessageBoxInfo.GetMessageInfo(title, content, RetryLabel, box =>
        {
            EngineObject.Destroy(box.gameObject);
            AsyncRequestManager.Current().StartRoutine(Attempt());
        }, QuitLabel, box =>
        {
            EngineObject.Destroy(box.gameObject);
            PUtil.QuitGame();
        }, null);
        if (BootMessageBox.Show(info, "retry box") is null)
            GameLog.LogError("ForceSuccessRequest: the retry box cannot be shown; the request waits without a way to retry");
    }
}
