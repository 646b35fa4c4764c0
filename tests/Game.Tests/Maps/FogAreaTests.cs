using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using TQ;
using TQ.Mgr;

namespace Game.Tests.Maps;

/// <summary>The fog record's blend and Lua reading, the fog areas the player walks through, and the game manager's timed fog change on the same record.</summary>
public sealed class FogAreaTests : LuaMapFixture
{
    readonly GameObject _player;

    public FogAreaTests()
    {
        _player = new GameObject("player");
        AreaComponent.shared.target = _player.transform;
        var r = RenderSettings.current;
        r.fog = false;
        r.fogColor = new Color(0.5f, 0.5f, 0.5f, 1);
        r.fogMode = FogMode.Linear;
        r.fogStartDistance = 10;
        r.fogEndDistance = 300;
    }

    static FogSetting Fog(bool on, int mode, float start, float end, float density, float grey) =>
        new() { active = on, fogMode = mode, startDist = start, endDist = end, density = density, fogColor = new Color(grey, grey, grey, grey) };

    public static TheoryData<string, FogSetting, FogSetting, float, FogSetting> Blends => new()
    {
        { "from off: the target's distances and density at once, the colour from clear", Fog(false, 2, 0, 0, 0, 0), Fog(true, 1, 4, 20, 0.5f, 0.8f), 0.5f, Fog(true, 1, 4, 20, 0.5f, 0.4f) },
        { "linear target: the distances move, the density is the target's", Fog(true, 1, 0, 100, 0.1f, 0.2f), Fog(true, 1, 10, 20, 0.5f, 0.6f), 0.25f, Fog(true, 1, 2.5f, 80, 0.5f, 0.3f) },
        { "exponential target: the density moves, the distances are the target's", Fog(true, 1, 0, 100, 0.1f, 0.2f), Fog(true, 3, 10, 20, 0.5f, 0.6f), 0.5f, Fog(true, 3, 10, 20, 0.3f, 0.4f) },
        { "t clamps to 1", Fog(true, 1, 0, 100, 0.1f, 0.2f), Fog(false, 2, 10, 20, 0.5f, 0.6f), 3f, Fog(false, 2, 10, 20, 0.5f, 0.6f) },
        { "t clamps to 0", Fog(true, 2, 0, 100, 0.1f, 0.2f), Fog(true, 2, 10, 20, 0.5f, 0.6f), -1f, Fog(true, 2, 10, 20, 0.1f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Lerp(string why, FogSetting a, FogSetting b, float t, FogSetting expected)
    {
        var f = FogSetting.Lerp(a, b, t);
        Assert.True(f.active == expected.active && f.fogMode == expected.fogMode, why);
        Assert.Equal(expected.startDist, f.startDist, 4);
        Assert.Equal(expected.endDist, f.endDist, 4);
        Assert.Equal(expected.density, f.density, 4);
        Assert.Equal(expected.fogColor.r, f.fogColor.r, 4);
        Assert.Equal(expected.fogColor.a, f.fogColor.a, 4);
    }

    [Theory]
    [InlineData("fogON = true, fogMode = 1, startDist = 3, endDist = 9, density = 0.7", true, 1, 3f, 9f, 0.25f)]
    [InlineData("fogON = true, fogMode = 2, startDist = 3, endDist = 9, density = 0.7", true, 2, 1f, 2f, 0.7f)]
    [InlineData("fogMode = 1", false, 1, 0f, 0f, 0.25f)]
    [InlineData("", false, 0, 1f, 2f, 0f)]
    public void FromLua_ReadsTheModesOwnValues_AndLeavesTheOthers(string fields, bool on, int mode, float start, float end, float density)
    {
        var f = Fog(true, 3, 1, 2, 0.25f, 0.5f);
        f.FromLua((NLua.LuaTable)Lua($"return {{ fogColor = {{ 0.1, 0.2, 0.3, 0.4 }}, {fields} }}")!);
        Assert.Equal((on, mode, start, end, density), (f.active, f.fogMode, f.startDist, f.endDist, f.density));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), f.fogColor);
        f.FromLua((NLua.LuaTable)Lua("return { fogColor = Color(1, 0, 0, 1) }")!);
        Assert.Equal(new Color(1, 0, 0, 1), f.fogColor);
    }

    [Fact]
    public void FromRender_GivesAClearColourWhileFogIsOff_AndApplyWritesEveryValue()
    {
        var f = new FogSetting();
        f.FromRender();
        Assert.Equal((false, 1, 10f, 300f), (f.active, f.fogMode, f.startDist, f.endDist));
        Assert.Equal(new Color(0, 0, 0, 0), f.fogColor);
        Fog(true, 3, 1, 2, 0.25f, 0.5f).Apply();
        var r = RenderSettings.current;
        Assert.Equal((true, FogMode.ExponentialSquared, 1f, 2f, 0.25f, 0.5f), (r.fog, r.fogMode, r.fogStartDistance, r.fogEndDistance, r.fogDensity, r.fogColor.r));
    }

    FogUnit Area(string name, float x, float radius, FogSetting fog, float fadeTime, float height = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0, 0);
        go.AddComponent<FlatCircle>().radius = radius;
        var unit = go.AddComponent<FogUnit>();
        unit.setting = fog;
        unit.fadeTime = fadeTime;
        unit.height = height;
        unit.enabled = false;
        unit.enabled = true;
        return unit;
    }

    void At(float x, float y = 0) => _player.transform.position = new Vector3(x, y, 0);

    static float EndOfFog => RenderSettings.current.fogEndDistance;

    [Fact]
    public void AFadeOfTwoSeconds_MovesTowardsTheArea_AndEndsOnItsFogExactly_WhileAFadeOfNoTimeAppliesAtOnce()
    {
        Area("slow", 0, 3, Fog(true, 1, 0, 100, 0, 1), 2);
        Area("instant", 20, 3, Fog(true, 1, 0, 50, 0, 1), 0);
        At(0);
        Engine.Step(60, 1f / 60);
        Assert.True(RenderSettings.current.fog);
        Assert.InRange(RenderSettings.current.fogColor.r, 0.3f, 0.7f);
        Engine.Step(90, 1f / 60);
        Assert.Equal(100f, EndOfFog);
        Assert.Equal(1f, RenderSettings.current.fogColor.r);
        At(20);
        Engine.Step();
        Assert.Equal(50f, EndOfFog);
    }

    [Fact]
    public void OverlappingAreas_LeavingTheLaterShowsTheEarliersFog_AndLeavingBothTheScenes()
    {
        Area("A", 0, 3, Fog(true, 1, 0, 100, 0, 1), 0);
        Area("B", 4, 3, Fog(true, 1, 0, 50, 0, 1), 0);
        At(0);
        Engine.Step();
        Assert.Equal(100f, EndOfFog);
        At(2);
        Engine.Step();
        Assert.Equal(50f, EndOfFog);
        At(-1);
        Engine.Step();
        Assert.Equal(100f, EndOfFog);
        At(-9);
        Engine.Step();
        Assert.False(RenderSettings.current.fog);
        Assert.Equal(300f, EndOfFog);
    }

    [Fact]
    public void WithAHeight_APlayerTooFarAboveIsOutside()
    {
        var unit = Area("A", 0, 3, Fog(true, 1, 0, 100, 0, 1), 0, height: 2);
        Assert.True(unit.InRange(new Vector3(0, 2, 0)));
        Assert.False(unit.InRange(new Vector3(0, 3, 0)));
        Assert.False(unit.InRange(new Vector3(0, -3, 0)));
        unit.height = 0;
        Assert.True(unit.InRange(new Vector3(0, 300, 0)));
    }

    [Fact]
    public void TheGameManagersTimedFogChange_EasesFromTheRenderersFogToTheLuaFog()
    {
        App.AddManager(typeof(GameManager), null);
        var manager = App.GetManager<GameManager>()!;
        manager.fogLerpTime = 1;
        RenderSettings.current.fog = true;
        manager.UpdateFogSetting((NLua.LuaTable)Lua("return { fogON = true, fogColor = { 1, 0, 0, 1 }, fogMode = 1, startDist = 5, endDist = 40 }")!);
        Engine.Step(5, 1f / 60);
        Assert.True(RenderSettings.current.fog);
        Assert.InRange(RenderSettings.current.fogEndDistance, 41f, 299f);
        Assert.InRange(RenderSettings.current.fogColor.g, 0.01f, 0.49f);
        Engine.Step(65, 1f / 60);
        Assert.Equal((5f, 40f, 1f), (RenderSettings.current.fogStartDistance, EndOfFog, RenderSettings.current.fogColor.r));
    }
}
