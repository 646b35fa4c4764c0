using System.Collections;
using Engine;
using Engine.UI;
using TQ.Const;
using TQ.Core;
using TQ.Mgr;
using static TQ.Mgr.UIManager;

namespace TQ.Panel;

/// <summary>
/// The message-box page: a title, a text, up to two buttons and an escape surface, filled from a
/// <see cref="MessageBoxInfo"/>, with an optional count-down on one button and an optional progress bar. The
/// handlers read the record at the time of the click. A managed box (opened by the UI manager) closes through the
/// manager; a free box, in no list, destroys its own object. It is no bus listener: "UI_REFRESH_UI" reaches it only
/// by direct delivery.
/// </summary>
public class MessageBox : UIView
{
    public const string TitlePath = "Panel/Title/TitleBG/TitleLabel";
    public const string ContentPath = "Panel/ContentLabel";
    public const string LeftButtonPath = "Panel/Grid/LButton";
    public const string LeftLabelPath = "Panel/Grid/LButton/LLabel";
    public const string RightButtonPath = "Panel/Grid/RButton";
    public const string RightLabelPath = "Panel/Grid/RButton/RLabel";
    public const string MaskPath = "Mask";
    public const string ProgressBarPath = "Panel/ProgressBar";

    public Text? titleLabel, contentLabel, btnLLabel, btnRLabel, precent;
    public UIButton? btnL, btnR, escTrigger;
    public Slider? progressBar;

    public const string RefreshMessage = "UI_REFRESH_UI";
    public const string CountDownFormat = "{0}({1})";

    bool _found;
    Routine? _countDown;

    public MessageBoxInfo? msgBoxInfo { get; private set; }

    /// <summary>The box's buttons are not bus listeners, so the page base's registration is not run.</summary>
    protected override void OnWake() => FindControls();

    void FindControls()
    {
        if (_found) return;
        _found = true;
        var find = new ChildLookup(transform, "MessageBox");
        titleLabel = find.Get<Text>(TitlePath);
        contentLabel = find.Get<Text>(ContentPath);
        btnL = find.Get<UIButton>(LeftButtonPath);
        btnLLabel = find.Get<Text>(LeftLabelPath);
        btnR = find.Get<UIButton>(RightButtonPath);
        btnRLabel = find.Get<Text>(RightLabelPath);
        escTrigger = find.Get<UIButton>(MaskPath);
    }

    /// <summary>Shows the box.</summary>
    public override void OnCreate()
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
    }

    public void SetMessageBoxInfo(MessageBoxInfo info)
    {
        msgBoxInfo = info;
        RefreshUI();
    }

    public void SetMessageBoxInfo(string? title, string? content, UIAction? escAction) =>
        SetMessageBoxInfo(MessageBoxInfo.GetMessageInfo(title, content, escAction));

    public void SetMessageBoxInfo(string? title, string? content, string? btnLabel, UIAction? btnAction, UIAction? actionEscClick) =>
        SetMessageBoxInfo(MessageBoxInfo.GetMessageInfo(title, content, btnLabel, btnAction, actionEscClick));

    public void SetMessageBoxInfo(string? title, string? content, string? btnLLabel, UIAction? btnLAction, string? btnRLabel, UIAction? btnRAction, UIAction? actionEscClick) =>
        SetMessageBoxInfo(MessageBoxInfo.GetMessageInfo(title, content, btnLLabel, btnLAction, btnRLabel, btnRAction, actionEscClick));

    public void RefreshUI()
    {
        FindControls();
        var info = msgBoxInfo;
        if (info is null) return;
        if (titleLabel is not null) titleLabel.text = info.title ?? "";
        if (contentLabel is not null) contentLabel.text = info.content ?? "";
        ShowButton(btnL, btnLLabel, info.btnLActive, info.btnLText, "BTN_CANCEL", OnLeftClick);
        ShowButton(btnR, btnRLabel, info.btnRActive, info.btnRText, "BTN_OK", OnRightClick);
        if (escTrigger is not null) escTrigger.actionClick = OnEscape;
        if (info.autoDelayTimes > 0 && gameObject.activeInHierarchy && _countDown is not { IsDone: false })
            _countDown = StartRoutine(CountDown());
    }

    /// <summary>Shows the seconds left on the count-down button once a second of game time, then runs its action (or closes the box) after showing 0.</summary>
    IEnumerator CountDown()
    {
        ShowCountDown();
        while (msgBoxInfo is { autoDelayTimes: > 0 })
        {
            yield return new WaitSeconds(1);
            if (msgBoxInfo is not { } current) yield break;
            current.autoDelayTimes = Math.Max(0, current.autoDelayTimes - 1);
            ShowCountDown();
        }
        _countDown = null;
        if (msgBoxInfo is { } info) Run(info.autoDelayLeft ? info.btnLAction : info.btnRAction);
    }

    void ShowCountDown()
    {
        if (msgBoxInfo is not { } info) return;
        var label = info.autoDelayLeft ? btnLLabel : btnRLabel;
        if (label is not null) label.text = string.Format(CountDownFormat, info.autoDelayLeft ? info.btnLText : info.btnRText, info.autoDelayTimes);
    }

    /// <summary>"UI_REFRESH_UI" with a record sets it; every other message is ignored.</summary>
    public override void OnMessage(IMessage message)
    {
        if (message.name == RefreshMessage && message.body is MessageBoxInfo info) SetMessageBoxInfo(info);
    }

    static void ShowButton(UIButton? button, Text? label, bool active, string? text, string languageKey, Action handler)
    {
        if (button is null) return;
        button.gameObject.SetActive(active);
        if (!active) return;
        if (label is not null) label.text = text ?? GameConst.LANGUAGES.GetValueOrDefault(languageKey, "");
        button.actionClick = handler;
    }

    public void RefreshContenet(string sContent)
    {
        FindControls();
        if (contentLabel is not null) contentLabel.text = sContent;
    }

    /// <summary>Shows the box's progress bar (inactive in the template) with a value and a text; a box without one is left as it is.</summary>
    public void SetProgressBarInfo(float fValue, string sTxt)
    {
        if (progressBar is null)
        {
            if (transform.Find(ProgressBarPath) is not { } bar) return;
            bar.gameObject.SetActive(true);
            progressBar = bar.gameObject.GetComponent<Slider>();
            precent = bar.Find("Precent")?.gameObject.GetComponent<Text>();
        }
        if (progressBar is not null) progressBar.value = fValue;
        if (precent is not null) precent.text = sTxt;
    }

    public void ShowHideBtn(bool bShow)
    {
        FindControls();
        btnL?.gameObject.SetActive(bShow);
        btnR?.gameObject.SetActive(bShow);
    }

    void OnLeftClick() => Run(msgBoxInfo?.btnLAction);

    void OnRightClick() => Run(msgBoxInfo?.btnRAction);

    /// <summary>The background and the back key run the escape action; without one nothing happens.</summary>
    public override void OnEscape() => msgBoxInfo?.escAction?.Invoke(this);

    /// <summary>A button without an action closes the box: through the manager when it holds the box, else the box destroys itself.</summary>
    void Run(UIAction? action)
    {
        if (action is not null)
        {
            action(this);
            return;
        }
        if (AppFacade.uiManager is { } manager && manager.fixedPanelList.Contains(this)) manager.CloseUIPanel(this, false);
        else Destroy(gameObject);
    }
}
