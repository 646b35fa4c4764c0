using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Entities;
using Quillon.Panel;
using TQ.Entites;
using TQ.Panel;

namespace Game.Tests.UI.Hud;

/// <summary>
/// The HUD talking to a real entity's Lua proxy once the scripts bind it: the skill answers it reads, the press calls
/// it makes and the server function of a held target button; an ended entity unbinds the HUD.
/// </summary>
public sealed class HudPlayerProxyTests : EntityFixture
{
    Entity BindPlayer()
    {
        Lua("""
            function Actor:getSkillId(slot) record(self, "getSkillId", slot) return slot == 5 and 1005 or 0 end
            function Actor:getSkillData(id, key, default) record(self, "getSkillData", id, key, default) return "普攻" end
            function Actor:getSkillNt(id) record(self, "getSkillNt", id) return 102.6 end
            function Actor:changeSkillCircle(inside) record(self, "changeSkillCircle", inside) end
            function Actor:skillBtnDown(slot) record(self, "skillBtnDown", slot) end
            function Actor:skillBtnUp(slot) record(self, "skillBtnUp", slot) end
            function Actor:hideSkillCircle(hide) record(self, "hideSkillCircle", hide) end
            """);
        var entity = Create<Entity>("Player", "id = 1, isMainPlayer = true, server = { lockTarget = function(which) lockedWith = which end }");
        Lua("HudPlayer.Bind(actor.entity)");
        HudContext.current.UseClock(() => 100);
        return entity;
    }

    string ProxyCalls() => (string)Lua("""
        local out = {}
        for _, c in ipairs(actor.calls) do
          local args = {}
          for i = 1, c.n do args[i] = tostring(c[i]) end
          out[#out + 1] = c.name .. "(" .. table.concat(args, ",") .. ")"
        end
        actor.calls = {}
        return table.concat(out, " ")
        """)!;

    static T OnNew<T>(string name, params string[] children) where T : Component
    {
        var rt = RectTransform.Create(name);
        rt.sizeDelta = new Vector2(100, 100);
        rt.gameObject.SetActive(false);
        foreach (var child in children) RectTransform.Create(child, rt).gameObject.AddComponent<Text>();
        rt.gameObject.AddComponent<Image>();
        if (typeof(T) == typeof(SkillSlot)) rt.gameObject.AddComponent<UIButton>();
        var component = rt.gameObject.AddComponent<T>();
        rt.gameObject.SetActive(true);
        return component;
    }

    [Fact]
    public void BoundPlayer_AnswersTheHudsSkillQuestions_AndHearsItsPresses()
    {
        BindPlayer();
        var label = OnNew<PuGongLabel>("pugong", "Label");
        Assert.Equal("普攻<3>", label.label!.text);
        Assert.Equal("getSkillId(5) getSkillData(1005,name,技能1) getSkillNt(1005)", ProxyCalls());

        var slot = OnNew<SkillSlot>("slot");
        slot.SetSlotInfo(1, true, true);
        slot.btn!.OnPointerDown(new PointerEventData(null));
        slot.btn.OnPointerUp(new PointerEventData(null));
        Assert.Equal("changeSkillCircle(true) skillBtnDown(1) hideSkillCircle(true) skillBtnUp(1)", ProxyCalls());

        var button = OnNew<TargetSwitchButton>("target");
        button.OnPointerDown(new PointerEventData(null));
        Engine.Step(40);
        Assert.Equal(0L, Convert.ToInt64(Lua("return lockedWith")));
    }

    [Fact]
    public void EndedPlayer_UnbindsTheHud_WhichThenCallsNothing()
    {
        var entity = BindPlayer();
        ProxyCalls();
        entity.OnDestroyEntity();
        Assert.Null(HudPlayer.current);

        var slot = OnNew<SkillSlot>("slot");
        slot.SetSlotInfo(1, true, false);
        slot.btn!.OnPointerDown(new PointerEventData(null));
        slot.btn.OnPointerUp(new PointerEventData(null));
        Assert.Equal("", ProxyCalls());
    }
}
