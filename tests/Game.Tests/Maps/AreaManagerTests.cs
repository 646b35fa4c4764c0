using System.Numerics;
using Engine;
using TQ;
using TQ.Mgr;

namespace Game.Tests.Maps;

/// <summary>The area layers Lua describes and the callbacks their listeners get as a tracked object moves.</summary>
public sealed class AreaManagerTests : LuaMapFixture
{
    readonly GameObject _walker;

    public AreaManagerTests()
    {
        _walker = new GameObject("walker");
        Lua("walker = GameObject.Find('walker').transform");
    }

    static AreaManager Areas => FrameworkFacade.areaManager!;

    /// <summary>Layer 5: circle 1 round (0, 0) of radius 2, circle 2 round (3, 0) of radius 2 (they overlap from 1 to 2).</summary>
    static void TwoCircles(int id = 5, bool additive = false) => Lua($$"""
        FrameworkFacade.areaManager:CreateAreaLayer({{id}}, { name = "layer{{id}}", additive = {{(additive ? "true" : "false")}}, areas = {
          { shape = 1, center = { 0, 7, 0 }, radius = 2, content = "one" },
          { shape = 1, center = { 3, 0, 0 }, radius = 2, content = "two" } } })
        """);

    static void Listen(int id = 5, string name = "") => Lua($$"""
        local n = "{{name}}"
        FrameworkFacade.areaManager:RegisterListener({{id}}, walker,
          function(a) note(n .. "enter " .. a.areaId) end,
          function(a) note(n .. "exit " .. a.areaId) end,
          function(now, old) note(n .. "changed " .. (now and now.areaId or "none") .. " " .. (old and old.areaId or "none")) end,
          function(a) note(n .. "unregister " .. a.areaId) end)
        """);

    void WalkTo(float x, float z)
    {
        _walker.transform.position = new Vector3(x, 0, z);
        Engine.Step();
    }

    [Fact]
    public void ExclusiveLayer_TheEarlierAreaWins_AndMovingAcrossGivesExitEnterChangedInOneFrame()
    {
        TwoCircles();
        Listen();
        WalkTo(1.5f, 0);
        Assert.Equal(["enter 1", "changed 1 none"], TakeEvents());
        Assert.Equal(1, Areas.CastAreaLayerById(5, new Vector2(1.5f, 0))!.areaId);
        Assert.Equal(1, Areas.CastAreaLayerById(5, new Vector3(1.5f, 40, 0))!.areaId);
        WalkTo(1.9f, 0);
        Assert.Empty(TakeEvents());
        WalkTo(4, 0);
        Assert.Equal(["exit 1", "enter 2", "changed 2 1"], TakeEvents());
        WalkTo(9, 0);
        Assert.Equal(["exit 2", "changed none 2"], TakeEvents());
        Assert.Null(Areas.CastAreaLayerById(5, new Vector2(9, 0)));
        Assert.Null(Areas.CastAreaLayerById(6, new Vector2(0, 0)));
    }

    [Fact]
    public void AdditiveLayer_EntersEveryAreaThatHoldsThePoint()
    {
        TwoCircles(additive: true);
        Listen();
        WalkTo(1.5f, 0);
        Assert.Equal(["enter 1", "enter 2"], TakeEvents());
        WalkTo(4, 0);
        Assert.Equal(["exit 1"], TakeEvents());
        Lua("FrameworkFacade.areaManager:UnregisterListener(5, walker)");
        Assert.Equal(["unregister 2"], TakeEvents());
    }

    [Fact]
    public void AListenerRegisteredBeforeItsLayer_HearsFromTheFirstFrameAfterTheLayerIsMade()
    {
        Listen();
        WalkTo(0, 0);
        Assert.Empty(TakeEvents());
        TwoCircles();
        Assert.Empty(TakeEvents());
        Engine.Step();
        Assert.Equal(["enter 1", "changed 1 none"], TakeEvents());
    }

    [Fact]
    public void RemovingALayerWhileInside_ExitsAndChangesToNone_WhileUnregisteringOnlyUnregisters()
    {
        TwoCircles();
        Listen();
        WalkTo(0, 0);
        TakeEvents();
        Lua("FrameworkFacade.areaManager:RemoveAreaLayer(5)");
        Assert.Equal(["exit 1", "changed none 1"], TakeEvents());
        Engine.Step();
        Assert.Null(GameObject.Find("layer5"));

        TwoCircles();
        Engine.Step();
        Assert.Equal(["enter 1", "changed 1 none"], TakeEvents());
        Lua("FrameworkFacade.areaManager:UnregisterListener(5, walker)");
        Assert.Equal(["unregister 1"], TakeEvents());
        WalkTo(9, 0);
        Assert.Empty(TakeEvents());
    }

    [Fact]
    public void TwoListenersOfOneLayer_EachHearTheirOwnEnterAndExit()
    {
        TwoCircles();
        Listen(name: "a:");
        WalkTo(0, 0);
        Listen(name: "b:");
        Engine.Step();
        Assert.Equal(["a:enter 1", "a:changed 1 none", "b:enter 1", "b:changed 1 none"], TakeEvents());
        Lua("FrameworkFacade.areaManager:UnregisterListener(5, walker)");
        Assert.Equal(["a:unregister 1", "b:unregister 1"], TakeEvents());
        Assert.False(Areas.CastAreaLayerById(5, new Vector2(0, 0))!.casted);
    }

    [Fact]
    public void AnUnknownShapeLeavesAGapInTheIds_AndASecondLayerOfAnIdIsRefused()
    {
        using var log = new CapturedLog();
        Lua("""
            FrameworkFacade.areaManager:CreateAreaLayer(5, { name = "gaps", areas = {
              { shape = 1, radius = 1, content = "a" },
              { shape = 3, content = "b" },
              { shape = 2, points = { { 4, -1 }, { 6, -1 }, { 6, 1 }, { 4, 1 } }, content = "c" } } })
            FrameworkFacade.areaManager:CreateAreaLayer(5, { name = "again", areas = { { shape = 1, radius = 9 } } })
            """);
        Assert.True(log.Has(LogType.Error, "AreaLayer already exist! layerId = 5"), string.Join("\n", log.Texts(LogType.Error)));
        Assert.Equal("c", Areas.CastAreaLayerById(5, new Vector2(5, 0))!.content);
        Assert.Equal(3, Areas.CastAreaLayerById(5, new Vector2(5, 0))!.areaId);
        Assert.Null(Areas.CastAreaLayerById(5, new Vector2(2.5f, 0)));
        Assert.Null(GameObject.Find("again"));
    }
}
