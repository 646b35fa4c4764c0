using System.Numerics;
using Engine;
using Engine.Graphics;
using TQ.Render.Scene;

namespace Game.Tests.Render.Scene;

/// <summary>The scene light parameters: height fog, when values are published, the start colours and the level-of-detail sets.</summary>
public sealed class LightViewTests
{
    [Fact]
    public void EqualHeightFogBounds_StoreMinBackAsNineNinetyNine_AndPublishTheRamp()
    {
        using var engine = new TestEngine();
        var view = new GameObject("light").AddComponent<LightView>();
        view.heightFogMax = view.heightFogMin = 10;
        engine.Step();
        Assert.Equal(9.99f, view.heightFogMin, 4);
        var p = ShaderGlobals.current.GetVector("_GlobalHeightFogParams");
        Assert.Equal(9.99f, p.X, 4);
        Assert.Equal(10f, p.Y, 4);
        Assert.Equal(99.998f, p.Z, 1);
        Assert.Equal(-998.98f, p.W, 0);
    }

    [Fact]
    public void LuaWrites_WaitForUpdate_AndUpdateLightViewChoosesCurrentOrStartColours()
    {
        using var engine = new TestEngine();
        var view = new GameObject("light").AddComponent<LightView>();
        view.ambientColorAdd = new Color(0.2f, 0.2f, 0.2f, 1);
        engine.Step();
        var g = ShaderGlobals.current;
        view.ambientColorAdd = new Color(0.9f, 0.1f, 0.1f, 1);
        view.fogFactor = 12;
        engine.Step(3);
        Assert.Equal(new Vector4(0.2f, 0.2f, 0.2f, 1), g.GetVector("_GlobalAmbientScale"));
        Assert.Equal(30f, g.GetFloat("_FogFactor"));
        view.update = true;
        engine.Step();
        Assert.False(view.update);
        Assert.Equal(new Vector4(0.9f, 0.1f, 0.1f, 1), g.GetVector("_GlobalAmbientScale"));

        view.UpdateLightView(true);
        Assert.Equal(new Vector4(0.9f, 0.1f, 0.1f, 1), g.GetVector("_GlobalAmbientScale"));
        view.UpdateLightView(false);
        Assert.Equal(new Vector4(0.2f, 0.2f, 0.2f, 1), g.GetVector("_GlobalAmbientScale"));
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1), view.ambientColorAdd);
        Assert.Equal(12f, g.GetFloat("_FogFactor"));
    }

    [Fact]
    public void ATwoValueLevelSet_ChangesOnlyTheFirstTwoLevels_OfGroupsHereAndBelow()
    {
        using var engine = new TestEngine();
        var view = new GameObject("light").AddComponent<LightView>();
        var child = new GameObject("tree");
        child.transform.SetParent(view.transform, false);
        var group = child.AddComponent<LODGroup>();
        group.SetLODs([new LOD(0.6f), new LOD(0.3f), new LOD(0.1f)]);
        view.lodLevelTwo = [0.5f, 0.2f];
        view.InitLOD(view.lodLevelTwo);
        var lods = group.GetLODs();
        Assert.Equal([0.5f, 0.2f, 0.1f], lods.Select(l => l.screenRelativeTransitionHeight));
        Assert.Equal([0.5f, 0.2f, 0f], lods.Select(l => l.fadeTransitionWidth));
        Assert.Same(view.lodLevelTwo, view.CurrentLodLevel);
    }
}
