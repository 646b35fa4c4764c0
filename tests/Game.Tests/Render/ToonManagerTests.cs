using System.Numerics;
using Engine;
using Engine.Graphics;
using TQ.Render.Pipeline;

namespace Game.Tests.Render;

/// <summary>The toon globals manager: its character light direction and the player's position and trail.</summary>
public sealed class ToonManagerTests
{
    static (TestEngine engine, ToonManager toon, Transform player) Make()
    {
        var engine = new TestEngine();
        var player = new GameObject("player").transform;
        var toon = new GameObject("toon").AddComponent<ToonManager>();
        toon.playerPos = player;
        return (engine, toon, player);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, -1)]
    [InlineData(0, 90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, 1, 0)]
    public void CharacterLightDir_IsMinusZTurnedByTheEulerAngles(float x, float y, float z, float ex, float ey, float ez)
    {
        using var engine = new TestEngine();
        var toon = new GameObject("toon").AddComponent<ToonManager>();
        toon._CharacterLightDir = new Vector3(x, y, z);
        toon.InitGloabalVariables();
        var dir = ShaderGlobals.current.GetVector("_CharacterLightDir");
        Assert.True(Vector4.Distance(new Vector4(ex, ey, ez, 0), dir) < 1e-4f, $"{dir}");
        Assert.Same(toon, ToonManager.Instance);
    }

    [Fact]
    public void StillPlayer_KeepsItsEffect_WhileTheTrailFillsWithItsPosition()
    {
        var (engine, toon, player) = Make();
        using var _ = engine;
        player.position = new Vector3(3, 0, 4);
        engine.Step();
        var effect = toon.PlayerEffect;
        Assert.Equal(new Vector3(3, 0, 4), new Vector3(effect.X, effect.Y, effect.Z));
        Assert.Equal(Vector4.Zero, toon.PlayerTrail[1]);

        engine.Step(60);                       // the first shift, 1 s after the start
        Assert.Equal(effect, toon.PlayerTrail[1]);
        Assert.Equal(Vector4.Zero, toon.PlayerTrail[2]);
        engine.Step(4 * 3, 1 / 60f);           // four more intervals of 0.05 s
        Assert.Equal(effect, toon.PlayerEffect);
        foreach (var entry in toon.PlayerTrail) Assert.Equal(effect, entry);
        Assert.Equal(effect, ShaderGlobals.current.values.GetVectorArray("_PlayerTrail")![4]);
    }

    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0.02f, true)]
    public void Movement_IsRecordedOnlyBeyondOneHundredth(float step, bool recorded)
    {
        var (engine, toon, player) = Make();
        using var _ = engine;
        player.position = new Vector3(1, 0, 0);
        engine.Step();
        var before = toon.PlayerEffect;
        player.position = new Vector3(1 + step, 0, 0);
        engine.Step();
        Assert.Equal(recorded, toon.PlayerEffect != before);
        Assert.Equal(toon.PlayerEffect, ShaderGlobals.current.GetVector("_PlayerEffect"));
    }

    [Fact]
    public void FirstTrailShift_ComesOneSecondAfterTheStart()
    {
        var (engine, toon, player) = Make();
        using var _ = engine;
        player.position = new Vector3(2, 0, 0);
        engine.Step(3, 0.25f);
        engine.Step(1, 0.2f);
        Assert.Equal(Vector4.Zero, toon.PlayerTrail[1]);
        engine.Step(1, 0.1f);
        Assert.Equal(2, toon.PlayerTrail[1].X);
    }
}
