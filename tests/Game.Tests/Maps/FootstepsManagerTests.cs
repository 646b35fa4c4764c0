using System.Numerics;
using Engine;
using Engine.Assets;
using TQ;
using TQ.Mgr;

namespace Game.Tests.Maps;

/// <summary>The ground material under a point from the colour map, and the footstep records Lua gives.</summary>
public sealed class FootstepsManagerTests : LuaMapFixture
{
    static FootstepsManager Steps => FrameworkFacade.footstepsManager!;

    public FootstepsManagerTests() => Lua("""
        FrameworkFacade.footstepsManager:InitFootstepsInfo({
          { surfaceMaterial = "grass", footLeftEffect = "l", footRightEffect = "r", soundEffect = 1 },
          { surfaceMaterial = "stone", soundEffect = 2 },
          { surfaceMaterial = "null" } }, "Default")
        """);

    [Theory]
    [InlineData(0f, 1f, 0f, 6)]
    [InlineData(1f, 0f, 0f, 18)]
    [InlineData(1f, 0.92f, 0.016f, 24)]
    [InlineData(0f, 1f, 1f, 8)]
    [InlineData(0f, 0f, 1f, 2)]
    [InlineData(1f, 0f, 1f, 20)]
    [InlineData(1f, 1f, 1f, 26)]
    [InlineData(0f, 0f, 0f, 0)]
    [InlineData(0.2f, 0.8f, 0.3f, 7)]
    [InlineData(0.25f, 0.749f, 0.75f, 9 + 3 + 2)]
    public void ColourCodes(float r, float g, float b, int code) => Assert.Equal(code, FootstepsManager.ColorCode(new Color(r, g, b)));

    /// <summary>A 4 x 2 map over x 10..18, z 0..4: grass at the left, stone at the right, an unknown colour in the bottom row's second pixel.</summary>
    void Map()
    {
        var map = new Texture2D(4, 2);
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 2; y++) map.SetPixel(x, y, x < 2 ? new Color(0, 1, 0) : new Color(1, 0, 0));
        map.SetPixel(1, 1, new Color(0.2f, 0.8f, 0.3f));
        AppFacade.luaManager!.lua!.Interpreter["colourMap"] = map;
        Lua("FrameworkFacade.footstepsManager:InitSceneInfo({ min = { 10, 5, 0 }, max = { 18, 5, 4 } }, colourMap)");
    }

    [Theory]
    [InlineData(10f, 3f, "grass")]        // on min.x: on the map
    [InlineData(9.99f, 3f, null)]
    [InlineData(18f, 3f, null)]           // on max.x: off the map
    [InlineData(17.99f, 3f, "stone")]     // rounds to column 4, the last is 3
    [InlineData(12.1f, 0.5f, null)]       // the unknown colour
    [InlineData(15f, 3.99f, "stone")]
    [InlineData(15f, 4f, null)]
    public void Materials(float x, float z, string? material)
    {
        Map();
        Assert.Equal(material, Steps.GetMaterial(x, z));
        Assert.Equal(material ?? "null", Steps.getFootstepInfo(x, z)!.material);
    }

    [Fact]
    public void Records_ComeFromLua_TheSoundOverrideLeavesThemAlone_AndALaterRecordReplaces()
    {
        Map();
        var grass = Steps.getFootstepInfo(11, 3)!;
        Assert.Equal(("l", "r", 1f, "event:/Fx/Character/CharacterFootSteps/Default"), (grass.leftFx, grass.rightFx, grass.surface, grass.sound));
        Assert.Equal(("", "", 0f), (Steps.FootstepsDic["null"].leftFx, Steps.FootstepsDic["null"].rightFx, Steps.FootstepsDic["null"].surface));
        Steps.SetCurFootstepSound("Snow");
        Assert.Equal("event:/Fx/Character/CharacterFootSteps/Snow", Steps.getFootstepInfo(11, 3)!.sound);
        Assert.Equal("event:/Fx/Character/CharacterFootSteps/Snow", Steps.getFootstepInfo(17, 3)!.sound);
        Assert.Same(Steps.getFootstepInfo(11, 3), Steps.getFootstepInfo(11, 3));
        Assert.Equal("event:/Fx/Character/CharacterFootSteps/Default", Steps.FootstepsDic["grass"].sound);

        using var log = new CapturedLog();
        Lua("""FrameworkFacade.footstepsManager:InitFootstepsInfo({ { surfaceMaterial = "grass", soundEffect = 5 } }, "Wet")""");
        Assert.True(log.Has(LogType.Warning, "\"grass\""));
        Assert.Equal(5f, Steps.getFootstepInfo(11, 3)!.surface);
        Assert.Equal("event:/Fx/Character/CharacterFootSteps/Wet", Steps.FootstepsDic["grass"].sound);
    }

    [Fact]
    public void WithoutAColourMap_EveryPointIsTheNullRecord_AndWithoutThatNone()
    {
        Map();
        Lua("FrameworkFacade.footstepsManager:InitSceneInfo(nil, nil)");
        Assert.Null(Steps.GetMaterial(11, 3));
        Assert.Equal("null", Steps.getFootstepInfo(11, 3)!.material);
        Steps.FootstepsDic.Remove("null");
        Assert.Null(Steps.getFootstepInfo(11, 3));
    }
}
