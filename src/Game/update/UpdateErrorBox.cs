using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using TQ.Panel;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>What the player chose in the update error box.</summary>
public enum UpdateErrorChoice { None, Retry, GoOn, Quit }

/// <summary>
/// The box a failed start-up update waits on: it says what failed and offers to try again ("重新链接"), to go on
/// with the installed version ("继续游戏") or to quit ("退出游戏"). The boot holds until one is pressed, so the
/// failure stays on the boot screen. The boot's message box has two buttons; the middle one is a copy of the left.
/// </summary>
public sealed class UpdateErrorBox
{
    public const string Title = "更新失败";
    public const string GoOnLabel = "继续游戏";
    public const string MiddleButtonName = "MButton";
    public const float ButtonWidth = 176, ButtonSpacing = 190;

    /// <summary>After this long unanswered the log says once that the boot still waits, so a stuck start reads as held.</summary>
    public const float ReminderSeconds = 2f;

    public UpdateErrorChoice choice { get; private set; }

    GameObject? _shown;

    /// <summary>The text the box shows for a failure: its first line, in red, at most 160 characters.</summary>
    static string Content(string failure)
    {
        var line = failure.Split('\n', 2)[0];
        if (line.Length > 160) line = line[..160] + "…";
        return "<color=red>" + line + "</color>";
    }

    /// <summary>
    /// Shows the box and ends when the player has chosen. Without a UI to show it on, no one can answer: the boot
    /// goes on with the installed version and the log says so.
    /// </summary>
    public IEnumerator Ask(string failure)
    {
        choice = UpdateErrorChoice.None;
        var info = MessageBoxInfo.GetMessageInfo(Title, Content(failure),
            ForceSuccessRequest.RetryLabel, _ => Choose(UpdateErrorChoice.Retry),
            ForceSuccessRequest.QuitLabel, _ => Choose(UpdateErrorChoice.Quit), null);
        var box = BootMessageBox.Create();
        if (box is null)
        {
            GameLog.LogError("boot screen: the update error box cannot be shown; the boot goes on with the installed version: " + failure);
            choice = UpdateErrorChoice.GoOn;
            yield break;
        }
        BootMessageBox.Fill(box, info, "update error box");
        _shown = box.gameObject;
        AddMiddleButton(box);
        GameLog.Log($"boot screen: update error box held [{ForceSuccessRequest.RetryLabel}, {GoOnLabel}, {ForceSuccessRequest.QuitLabel}]: {failure}");
        float since = Time.realtimeSinceStartup;
        bool reminded = false;
        while (choice == UpdateErrorChoice.None)
        {
            if (!reminded && Time.realtimeSinceStartup - since >= ReminderSeconds)
            {
                reminded = true;
                GameLog.Log($"boot screen: the update error box still waits for the player after {ReminderSeconds:0} s");
            }
            yield return null;
        }
        GameLog.Log("boot screen: update error box answered: " + choice);
        if (_shown.IsAlive()) EngineObject.Destroy(_shown!);
        _shown = null;
        if (choice == UpdateErrorChoice.Quit) PUtil.QuitGame();
    }

    void Choose(UpdateErrorChoice picked)
    {
        if (choice == UpdateErrorChoice.None) choice = picked;
    }

    /// <summary>Narrows the two buttons and puts a copy of the left one between them, labelled and wired to go on.</summary>
    void AddMiddleButton(MessageBox box)
    {
        if (box.btnL is not { } left || box.btnR is not { } right || left.transform.parent is not { } grid) return;
        var middle = EngineObject.Instantiate(left.gameObject, grid);
        middle.name = MiddleButtonName;
        Place(left.gameObject, -ButtonSpacing);
        Place(middle, 0);
        Place(right.gameObject, ButtonSpacing);
        if (middle.transform.Find("LLabel")?.gameObject.GetComponent<Text>() is { } label) label.text = GoOnLabel;
        if (middle.GetComponent<UIButton>() is { } button) button.actionClick = () => Choose(UpdateErrorChoice.GoOn);
    }

    static void Place(GameObject button, float x)
    {
        if (button.transform is not RectTransform rect) return;
        rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);
        rect.sizeDelta = new Vector2(ButtonWidth, rect.sizeDelta.Y);
        if (button.transform.GetChild(0) is RectTransform label) label.sizeDelta = new Vector2(ButtonWidth - 14, label.sizeDelta.Y);
    }
}
