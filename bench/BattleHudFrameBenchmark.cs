using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brevant.Panel;
using Engine;
using Engine.UI;
using Quillon.Panel;
using TQ.Panel;
using TQ.Utility;

namespace Bench;

/// <summary>
/// One frame of the full battle HUD (two skill slots in cool-down, the item slot, four countdown labels and two buff
/// lines, a held joystick) on a game clock that passes the same second again and again, against the same texts
/// formatted into fresh strings each frame. A warm HUD frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class BattleHudFrameBenchmark
{
    public sealed class Slot : SkillSlot { public void Step() => OnFixedUpdate(); }
    public sealed class Item : ItemSlot { public void Step() => OnUpdate(); }
    public sealed class PuGong : PuGongLabel { public void Step() => OnUpdate(); }
    public sealed class Gcd : SkillGCDBar { public void Step() => OnUpdate(); }
    public sealed class Spell : SkillSpellBar { public void Step() => OnUpdate(); }
    public sealed class Buffs : BuffLabel { public void Step() => OnUpdate(); }
    public sealed class Stick : JoyStick { public void Step() => OnUpdate(); }

    sealed class HeldFinger : ITouchSource
    {
        public Vector2 at;
        public int touchCount => 1;
        public Touch GetTouch(int index) => new() { fingerId = 0, phase = TouchPhase.Moved, position = at, tapCount = 1 };
    }

    EngineLoop? _loop;
    string _root = "";
    int _frame;
    double _now;
    readonly HeldFinger _finger = new();
    Slot _slot1 = null!, _slot2 = null!;
    Item _item = null!;
    PuGong _puGong = null!;
    Gcd _gcd = null!;
    Spell _spell = null!;
    Buffs _playerBuffs = null!, _targetBuffs = null!;
    Stick _stick = null!;
    float _moved;

    static RectTransform Rect(string name, Transform? parent = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.sizeDelta = new Vector2(120, 120);
        return rt;
    }

    static T On<T>(string name, params string[] texts) where T : Component
    {
        var rt = Rect(name);
        rt.gameObject.SetActive(false);
        foreach (var t in texts) Rect(t, rt).gameObject.AddComponent<Text>();
        var c = rt.gameObject.AddComponent<T>();
        rt.gameObject.SetActive(true);
        return c;
    }

    Slot MakeSlot(int id, double ends)
    {
        var rt = Rect("slot" + id);
        rt.gameObject.SetActive(false);
        rt.gameObject.AddComponent<UIButton>();
        Rect("CDTime", rt).gameObject.AddComponent<Text>();
        foreach (var name in new[] { "Mask", "SpecialCDTime", "MaskImage" })
            Rect(name, rt).gameObject.AddComponent<Image>().type = Image.Type.Filled;
        var slot = rt.gameObject.AddComponent<Slot>();
        rt.gameObject.SetActive(true);
        slot.SetSlotInfo(id, true, false);
        slot.SetSkillCdInfo(11, true);
        slot.SetSkillNt(ends);
        return slot;
    }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "battle-hud-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        HudContext.current.UseClock(() => _now);
        Input.UseTouchSource(_finger);
        _slot1 = MakeSlot(1, 105.3);
        _slot2 = MakeSlot(2, 109.9);
        _item = On<Item>("item", "CDTime");
        _item.enableCD = true;
        _item.cdTime = _item.transform.Find("CDTime")!.gameObject.GetComponent<Text>();
        _item.itemNt = 103_000;
        _item.itemCD = 8000;
        _puGong = On<PuGong>("pugong", "Label");
        _puGong.skillName = "普攻";
        _puGong.skillNt = 103;
        _puGong.showCD = true;
        _gcd = On<Gcd>("gcd", "Label");
        _gcd.gcdNt = 102;
        _spell = On<Spell>("spell", "Label");
        _spell.startTime = 99.5;
        _spell.spellTime = 5;
        _playerBuffs = On<Buffs>("player buffs");
        _playerBuffs.gameObject.AddComponent<Text>();
        _playerBuffs.infoLabel = _playerBuffs.GetComponent<Text>();
        _playerBuffs.buffList = [new() { buffName = "狂暴", expTime = 110 }, new() { buffName = "护盾", expTime = 104.5 }];
        _targetBuffs = On<Buffs>("target buffs");
        _targetBuffs.gameObject.AddComponent<Text>();
        _targetBuffs.infoLabel = _targetBuffs.GetComponent<Text>();
        _targetBuffs.buffList = [new() { buffName = "灼烧", expTime = 106 }];
        var stick = Rect("joystick");
        Rect("MoveArea", stick).sizeDelta = new Vector2(600, 400);
        _stick = stick.gameObject.AddComponent<Stick>();
        _stick.joyStickHandler = Rect("knob", stick).gameObject.AddComponent<Image>();
        _stick.background = Rect("background", stick).gameObject.AddComponent<Image>();
        _stick.actionNavigateChange = (x, y) => _moved += x;
        _loop.Step(1f / 60f);
        _finger.at = new Vector2(200, 200);
        _stick.OnActionPress(new PointerEventData(null));
        for (int i = 0; i < 240; i++) HudFrame();
    }

    void Tick()
    {
        _frame++;
        _now = 100 + _frame % 60 / 60.0;
        _finger.at = new Vector2(200 + 40 * MathF.Cos(_frame * 0.1f), 200 + 40 * MathF.Sin(_frame * 0.1f));
    }

    [Benchmark]
    public void HudFrame()
    {
        Tick();
        _stick.Step();
        _slot1.Step();
        _slot2.Step();
        _item.Step();
        _puGong.Step();
        _gcd.Step();
        _spell.Step();
        _playerBuffs.Step();
        _targetBuffs.Step();
    }

    [Benchmark(Baseline = true)]
    public void FreshStringsFrame()
    {
        Tick();
        _stick.Step();
        foreach (var slot in new[] { _slot1, _slot2 })
        {
            double r = slot.skillNt - _now;
            slot.cdTimeLabel!.text = r < 1 ? PUtil.Format("0.{0}", (int)(r * 10)) : r < 10 ? PUtil.Format(" {0}", (int)r) : ((int)r).ToString(CultureInfo.InvariantCulture);
            slot.maskSprite!.fillAmount = (float)(r / slot.skillCd);
            slot.specialCDSprite!.fillAmount = 1 - (float)(r / slot.skillCd);
        }
        _item.cdTime!.text = PUtil.Format("{0:F0}", (_item.itemNt - (long)(_now * 1000)) / 1000f);
        _puGong.label!.text = PUtil.Format("{0}<{1:F0}>", _puGong.skillName, _puGong.skillNt - _now);
        _gcd.gcdLabel!.text = PUtil.Format("GCD : {0:F2}", _gcd.gcdNt - _now);
        _spell.chargeLabel!.text = PUtil.Format("{0:F2}/{1:F2}", (float)Math.Min(_now - _spell.startTime, _spell.spellTime), _spell.spellTime);
        foreach (var label in new[] { _playerBuffs, _targetBuffs })
        {
            var line = "";
            foreach (var buff in label.buffList!) line += buff.buffName + "<" + (int)(buff.expTime - _now) + "> ";
            label.infoLabel!.text = line;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Input.UseTouchSource(null);
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
