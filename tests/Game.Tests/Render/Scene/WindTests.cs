using System.Numerics;
using Engine;
using Engine.Graphics;
using TQ.Render.Scene;

namespace Game.Tests.Render.Scene;

/// <summary>The scene's winds: the global vector, the local wind texture's block, stamp and fading strength, and the flower sea's gusts.</summary>
public sealed class WindTests
{
    static void Player(Vector3 p) => ShaderGlobals.current.SetVector("_MainPlayerPosition", new Vector4(p, 0));

    [Theory]
    [InlineData(47, 0, 12, 30, 0, 0.5667f, 0.6f)]
    [InlineData(-1, 0, -1, -30, -30, 29 / 30f, 1 - 29 / 30f)]
    public void LocalWind_BlockAndStamp(float x, float y, float z, float bx, float bz, float u, float v)
    {
        using var engine = new TestEngine();
        var wind = new GameObject("wind").AddComponent<LocalWind>();
        Player(new Vector3(x, y, z));
        engine.Step();
        Assert.Equal(new Vector3(bx, 0, bz), wind.center);
        Assert.Equal(new Vector4(bx, 0, bz, 0), ShaderGlobals.current.GetVector(LocalWind.CenterName));
        var zone = wind.windTexture!.zones[1];
        Assert.Equal(u, zone.updateZoneCenter.X, 4);
        Assert.Equal(v, zone.updateZoneCenter.Y, 4);
        Assert.Equal(1 / 30f, zone.updateZoneSize.X, 6);
        Assert.Equal(1, zone.passIndex);
        Assert.Equal(0, wind.windTexture.zones[0].passIndex);
        Assert.Equal(1, wind.windTexture.updateCount);
        Assert.Equal("Local Wind Texture", wind.windTexture.name);
    }

    [Fact]
    public void LocalWind_AStoppingPlayer_FadesByTwoHundredthsAFrame_KeepingTheDirection()
    {
        using var engine = new TestEngine();
        var wind = new GameObject("wind").AddComponent<LocalWind>();
        Player(new Vector3(5, 0, 5));
        engine.Step();
        Player(new Vector3(6, 0, 5));
        engine.Step();
        Assert.Equal(new Vector4(1, 0.5f, 0.5f, 1), wind.stamp);
        foreach (var expected in new[] { 0.98f, 0.96f, 0.94f })
        {
            engine.Step();
            Assert.Equal(expected, wind.stamp.W, 5);
            Assert.Equal(1, wind.stamp.X);
        }
    }

    [Fact]
    public void GlobalWind_NinetyDegreesPowerTwo_PublishesZeroZeroTwo_AndOnlyOnChange()
    {
        using var engine = new TestEngine();
        var wind = new GameObject("wind").AddComponent<GlobalWind>();
        wind.windDirection = 90;
        wind.windPower = 2;
        engine.Step(3);
        var v = ShaderGlobals.current.GetVector(GlobalWind.WindDirectionName);
        Assert.True(Vector4.Distance(new Vector4(0, 0, 2, 0), v) < 1e-5f, $"{v}");
        Assert.Equal(1, wind.publishCount);
        wind.windPower = 3;
        engine.Step();
        Assert.Equal(2, wind.publishCount);
    }

    [Fact]
    public void FlowerSea_QuarterTurn_GivesWindParamsOneZero_AndTheGustRunsFromThirtyToZero()
    {
        using var engine = new TestEngine();
        var sea = new GameObject("flowers").AddComponent<FlowerSeaHelper>();
        sea.random = new System.Random(7);
        sea.windDirection = 0.25f;
        sea.bound = Bounds.FromMinMax(Vector3.Zero, new Vector3(10, 0, 40));
        sea.specalWindSpeed = 10;
        engine.Step();
        sea.bound = Bounds.FromMinMax(Vector3.Zero, new Vector3(10, 0, 40));   // no renderers under it: its start found none
        Assert.True(Vector4.Distance(new Vector4(1, 0, 0.12f, 3), sea.windParams) < 1e-5f, $"{sea.windParams}");
        Assert.Equal(new Vector4(0.08f, 0, 0, 0), ShaderGlobals.current.GetVector("_WaveParams"));
        Assert.True(sea.isSpecalWindWaiting);

        engine.Step(5 * 10, 0.1f);                             // past the longest pause
        Assert.True(sea.isSpecalWindPlaying || !sea.isSpecalWindWaiting);
        Assert.Equal(30, sea.specalWindStart, 4);
        Assert.Equal(0, sea.specalWindEnd, 4);
        Assert.True(Vector4.Distance(new Vector4(0, 0, 10, 10), sea.boundValue) < 1e-4f, $"{sea.boundValue}");
    }
}
