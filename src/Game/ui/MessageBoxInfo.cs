using static TQ.Mgr.UIManager;

namespace TQ.Panel;

/// <summary>What a message box shows: title, text, up to two buttons with their labels and actions, the escape action and an optional count-down.</summary>
public class MessageBoxInfo
{
    public string? title;
    public string? content;
    public bool btnLActive;
    public string? btnLText;
    public UIAction? btnLAction;
    public bool btnRActive;
    public string? btnRText;
    public UIAction? btnRAction;
    public UIAction? escAction;

    /// <summary>Seconds of the automatic count-down on one button (0: none), counted down in the record itself.</summary>
    public int autoDelayTimes;

    /// <summary>The count-down runs on the left button, else on the right.</summary>
    public bool autoDelayLeft;

    /// <summary>A box without buttons.</summary>
    public static MessageBoxInfo GetMessageInfo(string? title, string? content, UIAction? escAction) =>
        new() { title = title, content = content, escAction = escAction };

    /// <summary>A one-button box: the right button with its label and action.</summary>
    public static MessageBoxInfo GetMessageInfo(string? title, string? content, string? btnLabel, UIAction? btnAction, UIAction? actionEscClick) =>
        new() { title = title, content = content, btnRActive = true, btnRText = btnLabel, btnRAction = btnAction, escAction = actionEscClick };

    /// <summary>A two-button box.</summary>
    public static MessageBoxInfo GetMessageInfo(string? title, string? content, string? btnLLabel, UIAction? btnLAction,
        string? btnRLabel, UIAction? btnRAction, UIAction? actionEscClick) =>
        new()
        {
            title = title, content = content,
            btnLActive = true, btnLText = btnLLabel, btnLAction = btnLAction,
            btnRActive = true, btnRText = btnRLabel, btnRAction = btnRAction,
            escAction = actionEscClick,
        };
}
