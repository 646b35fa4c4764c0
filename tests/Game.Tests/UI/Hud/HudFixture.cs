using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Game.Tests.Core;
using Quillon.Panel;
using TQ;
using TQ.Core;
using TQ.Mgr;

namespace Game.Tests.UI.Hud;

/// <summary>The local player as a recorder: every call the HUD makes, as "name(argument)", and the skill answers it gives.</summary>
public sealed class RecordingPlayer : IHudPlayer
{
    public readonly List<string> Calls = new();
    public int normalAttackSkill = 11;
    public string skillName = "name";
    public double skillNt;

    public string Log => string.Join(" ", Calls);
    public int Count(string call) => Calls.Count(c => c == call);

    public void CallLua(string func) => Calls.Add(func + "()");
    public void CallLua(string func, int value) => Calls.Add($"{func}({value})");
    public void CallLua(string func, bool value) => Calls.Add($"{func}({value})");
    public int SkillId(int slotId) => slotId == 5 ? normalAttackSkill : 0;
    public string GetSkillData(int skillId, string key, string def) => key == "name" ? skillName : def;
    public double SkillNt(int skillId) => skillNt;
    public void CallServerFunc(string func, int arg) => Calls.Add($"server.{func}({arg})");
}

/// <summary>
/// A fresh engine and bus with the HUD bound to a <see cref="RecordingPlayer"/> and counting on <see cref="Now"/>;
/// <see cref="Lua"/> runs scripts in the host's state, which is how the tests send message bodies.
/// </summary>
public abstract class HudFixture : FrameworkFixture
{
    protected readonly RecordingPlayer Player = new();
    protected readonly CapturedLog Logged = new();
    protected double Now = 100;

    protected HudFixture(bool lua = false)
    {
        HudContext.current.UsePlayer(Player);
        HudContext.current.UseClock(() => Now);
        if (!lua) return;
        AddLuaHost();
    }

    public override void Dispose()
    {
        Logged.Dispose();
        base.Dispose();
    }

    protected static LuaManager Host => AppFacade.luaManager!;

    protected object? Lua(string chunk) => Host.DoString(chunk)?.FirstOrDefault();

    /// <summary>Sends a bus message from Lua with the body written as a Lua expression.</summary>
    protected void SendFromLua(string name, string body) => Host.DoString($"Facade.instance:LuaSendMessageCommand(\"{name}\", {body})");

    protected void Step(int frames = 1) => Engine.Step(frames);

    /// <summary>Moves the game clock and steps enough frames for a fixed step to run.</summary>
    protected void Advance(double seconds)
    {
        Now += seconds;
        Step(2);
    }

    protected static RectTransform Rect(string name, Transform? parent, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.sizeDelta = size;
        return rt;
    }

    protected static T Child<T>(Transform parent, string name, Vector2 size) where T : Component =>
        Rect(name, parent, size).gameObject.AddComponent<T>();

    /// <summary>An orthographic camera one world unit per pixel with the screen's centre at the world origin.</summary>
    protected static Camera PixelCamera()
    {
        var camera = new GameObject("ui camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = Screen.height / 2f;
        camera.transform.position = new Vector3(0, 0, -100);
        return camera;
    }

    protected static Vector2 ScreenCentre => new(Screen.width / 2f, Screen.height / 2f);
}
