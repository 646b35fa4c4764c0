using System.Globalization;
using System.Numerics;
using Brevant.Panel;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Quillon.Panel;
using TQ.Panel;

namespace Game.Tests.UI.Hud;

/// <summary>
/// The skill slot on the fixed step with the injected game clock: the countdown text and masks, cancelled, ended and
/// quick-time-hidden cool-downs, and the presses it reports to the local player in both modes and with a touch pan.
/// </summary>
public sealed class SkillSlotTests : HudFixture
{
    readonly List<string> _fired = new();

    SkillSlot Slot(int id, bool release = false, bool touchPan = false, Vector2 at = default)
    {
        var rt = Rect("slot" + id, null, new Vector2(100, 100));
        rt.position = new Vector3(at, 0);
        var go = rt.gameObject;
        go.AddComponent<Image>();
        if (touchPan) go.AddComponent<TouchPan>();
        else go.AddComponent<UIButton>();
        Child<Text>(rt, "CDTime", new Vector2(100, 40));
        var mask = Child<Image>(rt, "Mask", new Vector2(100, 100));
        mask.type = Image.Type.Filled;
        mask.fillMethod = Image.FillMethod.Radial360;
        Child<Image>(rt, "SpecialCDTime", new Vector2(100, 100)).type = Image.Type.Filled;
        Child<Image>(rt, "MaskImage", new Vector2(100, 100));
        Child<Image>(rt, "QteImage", new Vector2(100, 100)).type = Image.Type.Filled;
        var slot = go.AddComponent<SkillSlot>();
        slot.SetSlotInfo(id, true, release);
        slot.actionCDEnd = () => _fired.Add("end");
        slot.actionCDReset = () => _fired.Add("reset");
        slot.actionUseSkill = () => _fired.Add("use" + id);
        slot.actionPressFx = () => _fired.Add("fx" + id);
        return slot;
    }

    static string Text(SkillSlot slot) => slot.cdTimeLabel!.text;

    [Theory]
    [InlineData(12.7, "12")]
    [InlineData(5.3, " 5")]
    [InlineData(0.46, "0.4")]
    [InlineData(10, "10")]
    [InlineData(999, "999")]
    [InlineData(1000.5, "")]
    public void Countdown_ShowsTheRemainingTime_AndTheMaskFillsByItsShare(double remaining, string text)
    {
        var slot = Slot(1);
        slot.SetSkillCdInfo(2000, true);
        slot.SetSkillNt(Now + remaining);
        Step(2);

        Assert.Equal(text, Text(slot));
        Assert.True(slot.inCd);
        Assert.Equal((float)(remaining / 2000), slot.maskSprite!.fillAmount, 3);
        Assert.Equal(1 - (float)(remaining / 2000), slot.specialCDSprite!.fillAmount, 3);
        Assert.True(slot.maskBkg!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(true, "reset")]
    [InlineData(false, "")]
    public void SetSkillNtZero_CancelsOnlyARunningCooldown(bool running, string expected)
    {
        var slot = Slot(1);
        slot.SetSkillCdInfo(6, true);
        if (running)
        {
            slot.SetSkillNt(Now + 4);
            Step(2);
        }
        slot.SetSkillNt(0);
        Step(2);
        Advance(10);

        Assert.Equal(expected, string.Join(" ", _fired));
        Assert.Equal("", Text(slot));
        Assert.Equal(0, slot.maskSprite!.fillAmount);
        Assert.False(slot.inCd);
    }

    [Theory]
    [InlineData(false, "end", 1f)]
    [InlineData(true, "", 0f)]
    public void CooldownRunningOut_TellsTheEndOnce_ButAnEvolutionDurationTellsNoOne(bool evolution, string expected, float specialFill)
    {
        var slot = Slot(1);
        if (evolution)
        {
            slot.SetEvolutionSkillCdInfo(6, true);
            slot.SetEvolutionSkillNt(Now + 3);
        }
        else
        {
            slot.SetSkillCdInfo(6, true);
            slot.SetSkillNt(Now + 3);
        }
        Step(2);
        Advance(2);
        Assert.True(slot.inCd);
        Advance(1.5);
        Advance(1);

        Assert.Equal(expected, string.Join(" ", _fired));
        Assert.False(slot.inCd);
        Assert.False(slot.isDurationTime);
        Assert.Equal(specialFill, slot.specialCDSprite!.fillAmount);
    }

    [Fact]
    public void QuickTimeWindow_HidesTheCooldown_WhichComesBackWithItsTimeAndEndsOnlyAtTheRealEnd()
    {
        var slot = Slot(1);
        slot.SetSkillCdInfo(6, true);
        slot.SetSkillNt(Now + 6);
        Step(2);
        Assert.Equal(" 6", Text(slot));

        slot.SetQteInfo(true, 2, Now + 2);
        Advance(1);
        Assert.Equal("", Text(slot));
        Assert.Equal(0, slot.maskSprite!.fillAmount);
        Assert.Equal(0.5f, slot.qteImage!.fillAmount, 2);
        Assert.Empty(_fired);

        Advance(1.5);
        Assert.False(slot.inQte);
        Assert.False(slot.qteImage.gameObject.activeSelf);
        Assert.Equal(" 3", Text(slot));
        Assert.Equal(3.5f / 6, slot.maskSprite.fillAmount, 2);
        Assert.Empty(_fired);

        Advance(4);
        Assert.Equal("end", string.Join(" ", _fired));
    }

    [Fact]
    public void TwoReleaseModeSlots_TheSecondDoesNothingWhileTheFirstIsHeld()
    {
        var first = Slot(1, release: true);
        var second = Slot(2, release: true, at: new Vector2(300, 0));

        first.btn!.OnPointerDown(new PointerEventData(null));
        second.btn!.OnPointerDown(new PointerEventData(null));
        second.btn.OnPointerUp(new PointerEventData(null));

        Assert.Equal("changeSkillCircle(True) skillBtnDown(1)", Player.Log);
        Assert.Equal("fx1", string.Join(" ", _fired));
        Assert.Equal(1, SkillSlot.prevPressSlotId);

        first.btn.OnPointerUp(new PointerEventData(null));
        Assert.Equal(0, SkillSlot.prevPressSlotId);
        Assert.Equal("fx1 use1", string.Join(" ", _fired));
    }

    /// <summary>The finger's path as offsets from the slot's centre in pixels; the square's half side is 50.</summary>
    [Theory]
    [InlineData("0,0", "changeSkillCircle(True) skillBtnDown(1) hideSkillCircle(True) skillBtnUp(1)", 1)]
    [InlineData("0,0 80,0", "changeSkillCircle(True) skillBtnDown(1) changeSkillCircle(False) hideSkillCircle(True) skillBtnUp(1)", 0)]
    [InlineData("0,0 0,-51 30,40", "changeSkillCircle(True) skillBtnDown(1) changeSkillCircle(False) changeSkillCircle(True) hideSkillCircle(True) skillBtnUp(1)", 1)]
    [InlineData("0,0 49,-49", "changeSkillCircle(True) skillBtnDown(1) hideSkillCircle(True) skillBtnUp(1)", 1)]
    public void ReleaseMode_SlidingOutReportsTheCircle_AndOnlyALiftInsideUsesTheSkill(string path, string calls, int uses)
    {
        var camera = PixelCamera();
        var slot = Slot(1, release: true);
        var ev = new PointerEventData(null);
        var points = path.Split(' ').Select(p => p.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        ev.position = ScreenCentre + new Vector2(points[0][0], points[0][1]);
        ev.pointerPressRaycast = new RaycastResult(slot.gameObject, slot.GetComponent<Image>()!, camera, 0, 0, Vector3.Zero, ev.position);
        slot.btn!.OnPointerDown(ev);
        foreach (var p in points.Skip(1))
        {
            ev.position = ScreenCentre + new Vector2(p[0], p[1]);
            Step(2);
        }
        slot.btn.OnPointerUp(ev);

        Assert.Equal(calls, Player.Log);
        Assert.Equal(uses, _fired.Count(f => f == "use1"));
    }

    [Fact]
    public void SlotWithATouchPan_UsesTheSkillOnATap_AndNeverReportsAPress()
    {
        var slot = Slot(3, touchPan: true);
        var pan = slot.tPan!;
        var ev = new PointerEventData(null);
        pan.OnPointerDown(ev);
        pan.OnPointerUp(ev);
        pan.OnPointerClick(ev);
        ev.dragging = true;
        pan.OnPointerClick(ev);

        Assert.Equal("use3", string.Join(" ", _fired));
        Assert.DoesNotContain(Player.Calls, c => c.StartsWith("skillBtnDown", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("button off", "use1")]
    [InlineData("object off", "use1")]
    [InlineData("cutscene", "")]
    public void HeldReleaseSlot_DisablingUsesTheSkill_ButACutsceneFreesItWithout(string how, string expected)
    {
        var slot = Slot(1, release: true);
        slot.btn!.OnPointerDown(new PointerEventData(null));
        _fired.Clear();

        switch (how)
        {
            case "button off": slot.SetButtonEnable(false); break;
            case "object off": slot.gameObject.SetActive(false); break;
            default: App.SendMessageCommand(SkillSlot.ENTER_CUTSCENE); break;
        }

        Assert.Equal(expected, string.Join(" ", _fired));
        Assert.Equal(0, SkillSlot.prevPressSlotId);
        Assert.False(slot.isPressing);
        Assert.EndsWith("skillBtnUp(1)", Player.Log.Replace(" hideSkillCircle(True)", ""));
    }

    [Fact]
    public void PressModeSlot_UsesTheSkillAtOnce_AndLongPressShowsTheCircle()
    {
        var slot = Slot(2);
        slot.skillId = 42;
        slot.btn!.longPressTime = 0.2;
        slot.btn.OnPointerDown(new PointerEventData(null));
        Step(20);

        Assert.Equal("use2 fx2", string.Join(" ", _fired));
        Assert.Equal("skillBtnDown(2) showSkillCircle(42)", Player.Log);
    }

    [Fact]
    public void WithoutALocalPlayer_PressesStillUseTheSkill()
    {
        Quillon.Panel.HudContext.current.UsePlayer(null);
        var slot = Slot(1, release: true);
        slot.btn!.OnPointerDown(new PointerEventData(null));
        slot.btn.OnPointerUp(new PointerEventData(null));

        Assert.Equal("fx1 use1", string.Join(" ", _fired));
        Assert.Empty(Player.Calls);
    }
}
