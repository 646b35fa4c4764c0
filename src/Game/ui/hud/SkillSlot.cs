using System.Numerics;
using Brevant.Panel;
using Engine;
using Engine.UI;
using Game.util;
using TQ.Core;
using TQ.Panel;
using TQ.Utility;

namespace Quillon.Panel;

/// <summary>
/// One skill button of the battle HUD: the cool-down on the fixed step (radial mask, second fill image, countdown
/// text), the quick-time ring, and the presses it reports to the local player's proxy. A release-mode slot shows the
/// aiming circle while held and uses the skill when the finger lifts inside its square; only one such slot is held at
/// a time. A slot with a touch pan uses the skill on a tap.
/// </summary>
public class SkillSlot : UIPage
{
    public const float EPS = 0.001f;
    public const string ENTER_CUTSCENE = "ENTER_CUTSCENE";
    public const string GameManagerMissing = "gameManager became null!!!!!!";

    /// <summary>The release-mode slot being held, 0 for none, shared by all slots of the running engine.</summary>
    public static int prevPressSlotId
    {
        get => HudContext.current.pressedSlotId;
        set => HudContext.current.pressedSlotId = value;
    }

    public int slotId;
    public bool enableCD;
    public int skillId;
    public float skillCd;
    public double skillNt;
    public Action? actionCDEnd;
    public Action? actionCDReset;
    public Action? actionPressFx;
    public Action? actionUseSkill;
    public bool inCd;
    public bool ban;
    public UIButton? btn;
    public TouchPan? tPan;
    public Image? maskBkg;
    public Image? maskSprite;
    public Image? specialCDSprite;
    public Text? cdTimeLabel;
    public bool isDurationTime;
    public bool useSkillInRelease;
    public bool isPressing;
    public float outRange = 100;
    bool _isPressInside;
    public bool isHideTips;
    public bool inQte;
    public double qteLastTime;
    public double qteNextTime;
    public Image? qteImage;
    readonly string[] msgList = [ENTER_CUTSCENE];
    readonly SpeedString ss = new(5);

    public override string[]? messages => msgList;

    public bool isPressInside
    {
        get => _isPressInside;
        set
        {
            if (value == _isPressInside) return;
            if (_isPressInside && !value) isHideTips = true;
            _isPressInside = value;
            HudPlayer.current?.CallLua("changeSkillCircle", value);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        btn = GetComponent<UIButton>();
        tPan = GetComponent<TouchPan>();
        cdTimeLabel = Child<Text>("CDTime");
        if (cdTimeLabel is not null) cdTimeLabel.text = "";
        maskSprite = Child<Image>("Mask");
        specialCDSprite = Child<Image>("SpecialCDTime");
        maskBkg = Child<Image>("MaskImage");
        maskBkg?.gameObject.SetActive(false);
        qteImage = Child<Image>("QteImage");
        if (transform is RectTransform rect) outRange = rect.rect.width / 2;
        skillNt = 0;
        if (tPan is not null) tPan.actionClick += TryUseSkill;
        else if (btn is not null)
        {
            btn.actionPress += OnSkillBtnPressed;
            btn.actionRelease += OnSkillBtnRelease;
            btn.actionLongPress += OnSkillBtnLongPress;
        }
    }

    T? Child<T>(string name) where T : Component => transform.Find(name)?.gameObject.GetComponent<T>();

    public void SetSlotInfo(int id, bool enableCD, bool useSkillInRelease)
    {
        slotId = id;
        this.enableCD = enableCD;
        this.useSkillInRelease = useSkillInRelease;
    }

    public void SetSkillInfo(int id, float cd)
    {
        skillId = id;
        skillCd = cd;
        ClearCd();
    }

    public void SetSkillCdInfo(float totalCD, bool enableCD)
    {
        isDurationTime = false;
        skillCd = totalCD;
        this.enableCD = enableCD;
        maskSprite?.gameObject.SetActive(enableCD);
        cdTimeLabel?.gameObject.SetActive(enableCD);
    }

    public void SetSkillNt(double nt)
    {
        if (nt < EPS)
        {
            if (skillNt > EPS) actionCDReset?.Invoke();
            ClearCd();
        }
        skillNt = nt;
    }

    public void SetEvolutionSkillCdInfo(float evoContinueTime, bool enableCD)
    {
        skillCd = evoContinueTime;
        isDurationTime = true;
    }

    public void SetEvolutionSkillNt(double evoContinueTime) => skillNt = evoContinueTime;

    public void SetQteInfo(bool inQte, double lastTime, double nextTime)
    {
        qteLastTime = lastTime;
        qteNextTime = nextTime;
        this.inQte = inQte;
        qteImage?.gameObject.SetActive(inQte);
    }

    public void ClearCd()
    {
        HideCdDisplay();
        inCd = false;
        skillNt = 0;
    }

    void HideCdDisplay()
    {
        HudText.Set(cdTimeLabel, "");
        if (maskSprite is null) return;
        maskSprite.fillAmount = 0;
        maskBkg?.gameObject.SetActive(false);
        if (specialCDSprite is not null) specialCDSprite.fillAmount = isDurationTime ? 0 : 1;
    }

    public void ShowCd(bool show)
    {
        cdTimeLabel?.gameObject.SetActive(show);
        maskSprite?.gameObject.SetActive(show);
    }

    public void SetButtonEnable(bool enable)
    {
        if (btn is not null)
        {
            btn.interactable = enable;
            if (!enable) btn.PauseTween();
        }
        // A disabled button hears no release, so a held slot lets go here.
        if (!enable && isPressing) OnSkillBtnRelease();
        ShowCd(enable);
    }

    void TryUseSkill() => actionUseSkill?.Invoke();

    public void OnSkillBtnPressed()
    {
        if (ban) return;
        if (useSkillInRelease)
        {
            if (prevPressSlotId != 0) return;
            isHideTips = false;
            prevPressSlotId = slotId;
            isPressInside = true;
        }
        else TryUseSkill();
        OnSkillBtnPressed(null, true);
        if (!inCd) actionPressFx?.Invoke();
    }

    public void OnSkillBtnPressed(GameObject? go, bool pressed)
    {
        isPressing = pressed;
        HudPlayer.current?.CallLua(pressed ? "skillBtnDown" : "skillBtnUp", slotId);
    }

    public void OnSkillBtnRelease()
    {
        if (useSkillInRelease && prevPressSlotId == slotId)
        {
            if (isPressInside && !ban) TryUseSkill();
            prevPressSlotId = 0;
        }
        else if (useSkillInRelease && !isPressing) return;
        HudPlayer.current?.CallLua("hideSkillCircle", true);
        OnSkillBtnPressed(null, false);
    }

    public void OnSkillBtnExit()
    {
        if (useSkillInRelease && prevPressSlotId == slotId) prevPressSlotId = 0;
        OnSkillBtnPressed(null, false);
        HudPlayer.current?.CallLua("hideSkillCircle", true);
    }

    public void OnSkillBtnLongPress() => HudPlayer.current?.CallLua("showSkillCircle", skillId);

    public override void OnMessage(IMessage message)
    {
        if (message.name == ENTER_CUTSCENE) OnSkillBtnExit();
    }

    protected override void OnFixedUpdate()
    {
        TrackPress();
        StepQte();
        StepCd();
    }

    void TrackPress()
    {
        if (!useSkillInRelease || !isPressing || btn?.eventData is not { } ev) return;
        var p = ev.position;
        p = new Vector2(MathF.Min(p.X, Screen.width), MathF.Min(p.Y, Screen.height));
        // Over a spot without a hit target the pointer has no entered camera; the press's camera still converts.
        var camera = ev.enterEventCamera ?? ev.pressEventCamera;
        if (camera is null || transform is not RectTransform rect) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, p, camera, out var local)) return;
        isPressInside = MathF.Abs(local.X) <= outRange && MathF.Abs(local.Y) <= outRange;
    }

    void StepQte()
    {
        if (!inQte || qteImage is null) return;
        bool clock = HudContext.current.TryGameTime(out double now);
        if (qteLastTime >= EPS && qteNextTime >= EPS && clock && qteNextTime - now > 0)
        {
            qteImage.fillAmount = (float)((qteNextTime - now) / qteLastTime);
            return;
        }
        if (!clock) GameLog.LogError(GameManagerMissing);
        inQte = false;
        qteImage.gameObject.SetActive(false);
    }

    void StepCd()
    {
        if (!enableCD) return;
        if (!HudContext.current.TryGameTime(out double now)) GameLog.LogError(GameManagerMissing);
        else
        {
            double r = skillNt - now;
            if (r > 0)
            {
                // A quick-time window only hides the cool-down; it goes on counting and shows again after the window.
                if (inQte)
                {
                    HideCdDisplay();
                    return;
                }
                ShowRemaining(r);
                inCd = true;
                return;
            }
        }
        if (!inCd) return;
        ClearCd();
        if (!isDurationTime) actionCDEnd?.Invoke();
        isDurationTime = false;
    }

    void ShowRemaining(double r)
    {
        if (cdTimeLabel is not null)
        {
            ss.Clear();
            if (r < 1)
            {
                ss.Append("0.");
                ss.Append((int)(r * 10));
            }
            else if (r < 10)
            {
                ss.Append(" ");
                ss.Append((int)r);
            }
            else if (r <= 999) ss.Append((int)r);
            HudText.Set(cdTimeLabel, ss.string_builder);
        }
        float share = skillCd > 0 ? (float)(r / skillCd) : 1;
        if (maskSprite is not null) maskSprite.fillAmount = share;
        if (specialCDSprite is not null) specialCDSprite.fillAmount = isDurationTime ? share : 1 - share;
        if (maskBkg is not null && !maskBkg.gameObject.activeSelf) maskBkg.gameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (isPressing) OnSkillBtnRelease();
        base.OnDisable();
    }

    protected override void OnDestroyed()
    {
        actionCDEnd = actionCDReset = actionPressFx = actionUseSkill = null;
        base.OnDestroyed();
    }
}
