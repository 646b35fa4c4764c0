using System.Numerics;
using Engine;
using Engine.UI;
using Quillon.Panel;
using TQ.Panel;

namespace Game.Tests.UI.Hud;

/// <summary>
/// The item slot and the combat labels fed by bus messages sent from Lua with table bodies, counting on the injected
/// game clock: group cool-downs, the texts at the edges of a second, buff lines and the target button's tap and hold.
/// </summary>
public sealed class CombatLabelTests : HudFixture
{
    public CombatLabelTests() : base(lua: true) { }

    static Text Label(Transform parent) => Child<Text>(parent, "Label", new Vector2(200, 40));

    ItemSlot Item(int group = 7, int item = 70)
    {
        var rt = Rect("item", null, new Vector2(80, 80));
        rt.gameObject.SetActive(false);
        var mask = Child<Image>(rt, "Mask", new Vector2(80, 80));
        mask.type = Image.Type.Filled;
        Child<Text>(rt, "CDTime", new Vector2(80, 30));
        rt.gameObject.AddComponent<UIButton>();
        var slot = rt.gameObject.AddComponent<ItemSlot>();
        slot.enableCD = true;
        rt.gameObject.SetActive(true);
        slot.InitItemInfo(group, item, true);
        return slot;
    }

    string ItemUpdate(int group, int item, long itemNt, long groupNt, long itemCd, long groupCd) =>
        $"{{ groupId = {group}, itemId = {item}, itemNt = {itemNt}, groupNt = {groupNt}, itemCD = {itemCd}, groupCD = {groupCd} }}";

    long Ms(double secondsFromNow) => (long)((Now + secondsFromNow) * 1000);

    [Fact]
    public void ItemGroupUpdate_TheLaterEndWins_AndTheLongerCooldownIsTheDenominator()
    {
        var slot = Item();
        SendFromLua("ITEM_CD_UPDATED", ItemUpdate(7, 70, Ms(2), Ms(8), 3000, 10000));
        Step();
        Assert.Equal(Ms(8), slot.itemNt);
        Assert.Equal(10000, slot.itemCD);
        Assert.Equal(0.8f, slot.mask!.fillAmount, 2);
        Assert.False(slot.btn!.interactable);
        Assert.True(slot.showCD);

        SendFromLua("ITEM_CD_UPDATED", ItemUpdate(7, 71, 0, Ms(5), 0, 5000));
        SendFromLua("ITEM_CD_UPDATED", ItemUpdate(8, 70, Ms(20), Ms(20), 20000, 20000));
        Step();
        Assert.Equal(Ms(8), slot.itemNt);
        Assert.Equal(10000, slot.itemCD);

        SendFromLua("ITEM_CD_UPDATED", ItemUpdate(7, 71, 0, Ms(9), 0, 9500));
        Step();
        Assert.Equal(Ms(9), slot.itemNt);
        Assert.Equal(9500, slot.itemCD);

        Advance(10);
        Assert.Equal("", slot.cdTime!.text);
        Assert.Equal(0, slot.mask.fillAmount);
        Assert.True(slot.btn.interactable);
        Assert.False(slot.showCD);
    }

    [Theory]
    [InlineData(1.5, "2")]
    [InlineData(2.4, "2")]
    [InlineData(1.0, "1")]
    [InlineData(0.6, "1")]
    [InlineData(0.4, "0")]
    [InlineData(0.05, "0")]
    public void ItemCountdown_ShowsWholeSecondsRounded_WhileTheButtonStaysOff(double left, string text)
    {
        var slot = Item();
        slot.UpdateNtAndCD(null);
        SendFromLua("ITEM_CD_UPDATED", ItemUpdate(7, 70, Ms(left), 0, 5000, 0));
        Step();
        Assert.Equal(text, slot.cdTime!.text);
        Assert.False(slot.btn!.interactable);
    }

    PuGongLabel PuGong()
    {
        var rt = Rect("pugong", null, new Vector2(200, 40));
        rt.gameObject.SetActive(false);
        Label(rt);
        var label = rt.gameObject.AddComponent<PuGongLabel>();
        rt.gameObject.SetActive(true);
        return label;
    }

    [Theory]
    [InlineData(0, 0, "未解锁")]
    [InlineData(11, 3.26, "name<3>")]
    [InlineData(11, 0.26, "name<0.3>")]
    [InlineData(11, 1.0, "name<1.0>")]
    [InlineData(11, -1, "name")]
    public void NormalAttackLabel_ShowsTheSkillNameWithItsCountdown(int skill, double left, string text)
    {
        Player.normalAttackSkill = skill;
        Player.skillNt = Now + left;
        var label = PuGong();
        Step();
        Assert.Equal(text, label.label!.text);
    }

    [Fact]
    public void NormalAttackLabel_RereadsTheSkillOnItsMessage_AndEndsTheCountdownWithTheName()
    {
        Player.normalAttackSkill = 0;
        var label = PuGong();
        Player.normalAttackSkill = 11;
        Player.skillNt = Now + 2.6;
        SendFromLua("PLAYER_UPDATE_SKILL_QTE", "nil");
        Step();
        Assert.Equal("name<3>", label.label!.text);
        Advance(3);
        Assert.Equal("name", label.label.text);
        Assert.False(label.showCD);
    }

    [Fact]
    public void GcdAndSpellBars_ShowOnTheirMessages_AndHideWhenDone()
    {
        var gcdRect = Rect("gcd", null, new Vector2(200, 40));
        var gcdText = Label(gcdRect);
        var gcd = gcdRect.gameObject.AddComponent<SkillGCDBar>();
        var spellRect = Rect("spell", null, new Vector2(200, 40));
        var spellText = Label(spellRect);
        spellRect.gameObject.AddComponent<SkillSpellBar>();
        Assert.False(gcdRect.gameObject.activeSelf);
        Assert.False(spellRect.gameObject.activeSelf);

        SendFromLua("PLAYER_UPDATE_SKILL_GCD", (Now + 0.8).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SendFromLua("PLAYER_START_SPELL", $"{{ startTime = {Ms(-1.2)}, spellTime = 3 }}");
        Step();
        Assert.Equal("GCD : 0.80", gcdText.text);
        Assert.Equal("1.20/3.00", spellText.text);

        Advance(1);
        Assert.False(gcd.gameObject.activeSelf);
        Advance(5);
        Assert.Equal("3.00/3.00", spellText.text);
        SendFromLua("PLAYER_STOP_SPELL", "nil");
        Assert.False(spellRect.gameObject.activeSelf);

        SendFromLua("PLAYER_START_SPELL", $"{{ startTime = {Ms(0)} }}");
        Step();
        Assert.Equal("0.00/5.00", spellText.text);
    }

    BuffLabel Buffs(BuffLabel.BuffType type)
    {
        var rt = Rect("buffs" + type, null, new Vector2(400, 40));
        rt.gameObject.SetActive(false);
        rt.gameObject.AddComponent<Text>();
        var label = rt.gameObject.AddComponent<BuffLabel>();
        label.buffType = type;
        rt.gameObject.SetActive(true);
        return label;
    }

    [Fact]
    public void BuffLine_ListsWholeSecondsLeft_AndDropsBuffsThatEnded()
    {
        var label = Buffs(BuffLabel.BuffType.PLAYER_BUFF);
        Assert.Contains("refreshBuffsInfo()", Player.Calls);
        SendFromLua("UPDATE_PLAYER_BUFFS", $$"""
            { { name = "a", time = {{Now - 10}}, lastTime = 10.4 }, { name = "b", time = {{Now}}, lastTime = 3.9 },
              { name = "c", time = {{Now - 5}}, lastTime = 3.8 }, { name = "d", time = {{Now - 1}}, lastTime = 0.6 } }
            """);
        Assert.Equal("a<0> b<3> ", label.infoLabel!.text);

        Advance(0.8);
        Assert.Equal("b<3> ", label.infoLabel.text);
        Advance(3.2);
        Assert.Equal("", label.infoLabel.text);
        Assert.Equal(4, label.buffList!.Length);
    }

    [Fact]
    public void BuffLabels_HearOnlyTheirOwnKind_AndNotWhileInactive()
    {
        var player = Buffs(BuffLabel.BuffType.PLAYER_BUFF);
        var target = Buffs(BuffLabel.BuffType.TARGET_BUFF);
        var hidden = Buffs(BuffLabel.BuffType.TARGET_BUFF);
        hidden.gameObject.SetActive(false);

        SendFromLua("UPDATE_PLAYER_BUFFS", $"{{ {{ name = \"p\", time = {Now}, lastTime = 5 }} }}");
        SendFromLua("UPDATE_TARGET_BUFFS", $"{{ {{ name = \"t\", time = {Now}, lastTime = 5 }} }}");
        SendFromLua("UPDATE_TARGET_BUFFS", "\"not a table\"");

        Assert.Equal("p<5> ", player.infoLabel!.text);
        Assert.Equal("t<5> ", target.infoLabel!.text);
        Assert.Null(hidden.buffList);
    }

    [Theory]
    [InlineData(0.3, "nextEnemy()")]
    [InlineData(1.0, "server.lockTarget(0)")]
    [InlineData(0.45, "nextEnemy()")]
    public void TargetButton_TapSwitchesTheEnemy_AndAHoldLocksTheTarget(double held, string expected)
    {
        var rt = Rect("target", null, new Vector2(80, 80));
        rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<TargetSwitchButton>();
        button.OnPointerDown(new PointerEventData(null));
        Step((int)Math.Round(held * 60));
        button.OnPointerUp(new PointerEventData(null));
        Step(60);

        Assert.Equal(expected, Player.Log);
    }
}
