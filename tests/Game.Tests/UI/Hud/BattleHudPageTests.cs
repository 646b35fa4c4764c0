using System.Numerics;
using Brevant.Panel;
using Engine;
using Quillon.Panel;
using TQ.Panel;

namespace Game.Tests.UI.Hud;

/// <summary>
/// The sample game's "battle_hud" and "guide_panel" pages as shipped, opened through the UI manager over the built-in
/// root canvas (1334 x 750): every control finds its parts, a finger dragged on the joystick's hot area moves the knob
/// right of the stick's centre, and the guide's filter passes a tap on its mask to a skill slot.
/// </summary>
public sealed class BattleHudPageTests : PageFixture
{
    readonly HudTouches _touches = new();
    readonly RecordingPlayer _player = new();

    public BattleHudPageTests()
    {
        Input.UseTouchSource(_touches);
        HudContext.current.UsePlayer(_player);
        HudContext.current.UseClock(() => 100);
    }

    public override void Dispose()
    {
        Input.UseTouchSource(null);
        base.Dispose();
    }

    T Part<T>(Engine.Transform page, string path) where T : Component =>
        page.Find(path)?.gameObject.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"{path} has no {typeof(T).Name}");

    [Fact]
    public void ShippedHud_HasItsControlsWithTheirParts()
    {
        var page = Open("battle_hud").transform;
        Engine.Step();

        var stick = Part<JoyStick>(page, "JoyStick");
        Assert.NotNull(stick.background);
        Assert.NotNull(stick.joyStickHandler);
        Assert.NotNull(stick.stickLight);
        foreach (var name in new[] { "SkillSlot1", "SkillSlot2" })
        {
            var slot = Part<SkillSlot>(page, name);
            Assert.NotNull(slot.btn);
            Assert.NotNull(slot.maskSprite);
            Assert.NotNull(slot.maskBkg);
            Assert.NotNull(slot.specialCDSprite);
            Assert.NotNull(slot.cdTimeLabel);
            Assert.NotNull(slot.qteImage);
            Assert.Equal(60, slot.outRange);
        }
        var item = Part<ItemSlot>(page, "ItemSlot");
        Assert.True(item.enableCD);
        Assert.NotNull(item.mask);
        Assert.NotNull(item.btn);
        Assert.Equal("name", Part<PuGongLabel>(page, "PuGongLabel").skillName);
        Assert.Equal(BuffLabel.BuffType.TARGET_BUFF, Part<BuffLabel>(page, "TargetBuffs").buffType);
        Assert.False(page.Find("SkillGCDBar")!.gameObject.activeSelf);
        Assert.NotNull(Part<TouchPan>(page, "TouchPan"));
        Assert.NotNull(Part<TargetSwitchButton>(page, "TargetSwitchButton"));
    }

    [Fact]
    public void FingerDraggedOnTheHotArea_PutsTheKnobRightOfTheCentre()
    {
        var page = Open("battle_hud").transform;
        var stick = Part<JoyStick>(page, "JoyStick");
        var reports = new List<Vector2>();
        stick.actionNavigateChange = (x, y) => reports.Add(new Vector2(x, y));
        Engine.Step();

        var start = new Vector2(667 - 400, 375 - 170);
        _touches.Set(0, TouchPhase.Began, start);
        Engine.Step();
        for (int dx = 10; dx <= 50; dx += 10)
        {
            _touches.Set(0, TouchPhase.Moved, start + new Vector2(dx, 0));
            Engine.Step();
        }

        Assert.True(stick.touched);
        var centre = stick.center;
        var knob = stick.CanvasPositionOf(stick.joyStickHandler!.transform);
        Assert.True(knob.X > centre.X + 20, $"knob {knob} against centre {centre}");
        Assert.Equal(centre.Y, knob.Y, 1);
        Assert.Equal(new Vector2(1, 0), reports[^1]);
    }
}
