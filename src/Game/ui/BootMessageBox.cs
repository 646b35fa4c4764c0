using System.Numerics;
using Engine;
using Engine.Assets;
using TQ.Core;
using TQ.Panel;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The boot's free message boxes: copies of the built-in template "InitScene/Prefabs/MessageBox" under the UI root
/// canvas, outside the UI manager's page lists, so they survive scene changes. Every box shown is logged with its
/// texts and buttons.
/// </summary>
public static class BootMessageBox
{
    public const string TemplatePath = "InitScene/Prefabs/MessageBox";

    /// <summary>A new box object with its page, not yet filled; none (and a logged error) without a UI root or template.</summary>
    public static MessageBox? Create()
    {
        if (AppFacade.uiManager?.uiRootCanvas is not { } root)
        {
            GameLog.LogError("message box: there is no UI root canvas to show a box under");
            return null;
        }
        if (BuiltInResources.Load<Prefab>(TemplatePath) is not { } template) return null;
        var go = template.Instantiate(root.transform);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        return go.GetComponent<MessageBox>() ?? go.AddComponent<MessageBox>();
    }

    /// <summary>Fills the box with the record and shows it; the log names the box, its texts and its buttons.</summary>
    public static void Fill(MessageBox box, MessageBoxInfo info, string kind)
    {
        box.SetMessageBoxInfo(info);
        box.OnCreate();
        Describe(info, kind, true);
    }

    /// <summary>A new box with the record, shown; none when it cannot be built (the log still says what it would have asked).</summary>
    public static MessageBox? Show(MessageBoxInfo info, string kind = "box")
    {
        var box = Create();
        if (box is not null) Fill(box, info, kind);
        else Describe(info, kind, false);
        return box;
    }

    static void Describe(MessageBoxInfo info, string kind, bool shown)
    {
        var buttons = string.Join(", ", new[] { info.btnLActive ? info.btnLText : null, info.btnRActive ? info.btnRText : null }.Where(b => b is not null));
        GameLog.Log($"boot screen: {kind} \"{info.title}\": {info.content} [{buttons}]" + (shown ? "" : " (cannot be shown)"));
    }

    /// <summary>
    /// A box whose answer a routine waits for: a one-button box (no left label) whose button sets
    /// <c>isRightButtonClicked</c>, or a two-button box whose buttons set their flag; either resumes the request and
    /// closes the box. When no box can be shown the request is left waiting: nothing is answered for the player.
    /// </summary>
    public static MessageBoxRequest Wait(string title, string content, string? leftLabel, string rightLabel)
    {
        if (TryWait(title, content, leftLabel, rightLabel) is { } shown) return shown;
        GameLog.LogError($"message box: \"{title}\" cannot be shown; its request waits for an answer that cannot come");
        return new MessageBoxRequest();
    }

    /// <summary>As <see cref="Wait"/>, but none when the box cannot be shown, so the caller can take another road.</summary>
    public static MessageBoxRequest? TryWait(string title, string content, string? leftLabel, string rightLabel)
    {
        var request = new MessageBoxRequest();
        void Answer(UIView view, bool left)
        {
            if (left) request.isLeftButtonClicked = true;
            else request.isRightButtonClicked = true;
            request.Resume();
            EngineObject.Destroy(view.gameObject);
        }
        var info = leftLabel is null
            ? MessageBoxInfo.GetMessageInfo(title, content, rightLabel, v => Answer(v, false), null)
            : MessageBoxInfo.GetMessageInfo(title, content, leftLabel, v => Answer(v, true), rightLabel, v => Answer(v, false), null);
        return Show(info, "wait box") is null ? null : request;
    }
}
