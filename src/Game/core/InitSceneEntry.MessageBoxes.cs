using Engine;
using TQ.Mgr;
using TQ.Net;
using TQ.Panel;
using TQ.Utility;

namespace TQ.SceneEntry;

/// <summary>The boot's own message boxes: the quit box, the restart box and the two-button box for Lua.</summary>
public partial class InitSceneEntry
{
    public const string ConfirmLabel = "确认";

    /// <summary>How long after a right-button press the same question is taken as answered.</summary>
    public const float RepeatedQuestionSeconds = 2f;

    public delegate void MsgCallBack_L();
    public delegate void MsgCallBack_R();

    /// <summary>The two-button box's object while it is shown.</summary>
    public static GameObject? msgObject;

    /// <summary>Forgets the last confirmed question (a new run or a test starts clean).</summary>
    public static void ResetMessageBoxes()
    {
        msgObject = null;
        showWaitMessageBoxTime = 0;
        _lastConfirmedQuestion = null;
    }

    /// <summary>Real time of the last right-button press of the two-button box; 0 before the first.</summary>
    public static float showWaitMessageBoxTime;

    // The texts of the last box answered right; a press at real time 0 counts too, so no time sentinel is needed.
    static string? _lastConfirmedQuestion;
    static UIManager.UIAction? _quitAction, _restartAction;

    /// <summary>The quit box: its one button "确认" quits the application.</summary>
    public static void ShowQuitMessageBox(string title, string content)
    {
        _quitAction ??= _ => PUtil.QuitGame();
        BootMessageBox.Show(MessageBoxInfo.GetMessageInfo(title, content, ConfirmLabel, _quitAction, null), "quit box");
    }

    /// <summary>The restart box: its one button "确认" clears the pending-patch flag and restarts the application.</summary>
    public static void ShowUpDllMessageBox(string title, string content)
    {
        _restartAction ??= _ =>
        {
            PUtil.isDllUpdate = false;
            try { DeviceInfo.RestartApp(); }
            catch (Exception e) { GameLog.LogException(e); }
        };
        BootMessageBox.Show(MessageBoxInfo.GetMessageInfo(title, content, ConfirmLabel, _restartAction, null), "restart box");
    }

    /// <summary>
    /// The two-button box for Lua; an open box is reused with the new texts and buttons. Either button closes the box
    /// before its callback runs (so a box the callback opens stays up). The same question asked again within two
    /// seconds of a right-button press is answered right without a box: the player has just seen and confirmed it.
    /// A different question is always shown.
    /// </summary>
    public static void ShowMessageBox(string title, string content, string lTxt, MsgCallBack_L? lCallback, string rTxt, MsgCallBack_R? rCallback)
    {
        var question = string.Join('\u001f', title, content, lTxt, rTxt);
        if (question == _lastConfirmedQuestion && Time.realtimeSinceStartup - showWaitMessageBoxTime < RepeatedQuestionSeconds)
        {
            GameLog.Log($"boot screen: \"{title}\" was confirmed {Time.realtimeSinceStartup - showWaitMessageBoxTime:F1} s ago; answered again without a box");
            rCallback?.Invoke();
            return;
        }
        MessageBox? box = msgObject.IsAlive() ? msgObject.GetComponent<MessageBox>() : null;
        if (box is null)
        {
            box = BootMessageBox.Create();
            msgObject = box?.gameObject;
        }
        var info = MessageBoxInfo.GetMessageInfo(title, content, lTxt, _ =>
        {
            CloseMessageBox();
            lCallback?.Invoke();
        }, rTxt, _ =>
        {
            showWaitMessageBoxTime = Time.realtimeSinceStartup;
            _lastConfirmedQuestion = question;
            CloseMessageBox();
            rCallback?.Invoke();
        }, null);
        if (box is null)
        {
            GameLog.LogError($"boot screen: the box \"{title}\" cannot be shown; neither of its callbacks runs");
            return;
        }
        BootMessageBox.Fill(box, info, "box");
    }

    static void CloseMessageBox()
    {
        if (msgObject.IsAlive()) Destroy(msgObject);
        msgObject = null;
    }
}
