using Engine.Assets;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>The world's light-map table: its entries' three textures, the light maps' kind, and the table across scene loads.</summary>
public sealed class LightmapTableTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AnEntryKeepsItsShadowMask_AndTheModeOutlivesReplacingTheTable()
    {
        Assert.Equal(LightmapsMode.CombinedDirectional, LightmapSettings.lightmapsMode);
        var (light, dir, mask) = (new Texture2D(1, 1, name: "light"), new Texture2D(1, 1, name: "dir"), new Texture2D(1, 1, name: "mask"));
        LightmapSettings.lightmaps = [new LightmapData { lightmapColor = light, lightmapDir = dir, shadowMask = mask }];
        LightmapSettings.lightmapsMode = LightmapsMode.NonDirectional;

        var entry = Assert.Single(LightmapSettings.lightmaps)!;
        Assert.Same(mask, entry.shadowMask);
        Assert.Same(light, LightmapSettings.ColorOf(0));
        LightmapSettings.lightmaps = [];
        Assert.Empty(LightmapSettings.lightmaps);
        Assert.Equal(LightmapsMode.NonDirectional, LightmapSettings.lightmapsMode);
    }

    [Fact]
    public void ALightIsRealTimeUntilBakedContentSaysOtherwise_ByTheBakersCodes()
    {
        var light = new GameObject("sun").AddComponent<Light>();
        Assert.Equal(LightmapBakeType.Realtime, light.lightmapBakeType);
        Assert.Equal([1, 2, 4], new[] { LightmapBakeType.Mixed, LightmapBakeType.Baked, LightmapBakeType.Realtime }.Select(t => (int)t));
    }

    [Fact]
    public void ASingleLoad_EmptiesTheTable_AndAnAdditiveLoadKeepsIt()
    {
        Scenes.RegisterBuiltIn("Lit", _ => LightmapSettings.lightmaps = [new LightmapData(), new LightmapData()]);
        Scenes.RegisterBuiltIn("Plain", _ => { });
        Scenes.Load("Lit");
        Assert.Equal(2, LightmapSettings.lightmaps.Length);

        Scenes.Load("Plain", LoadMode.Additive);
        Assert.Equal(2, LightmapSettings.lightmaps.Length);

        Scenes.Load("Plain");
        Assert.Empty(LightmapSettings.lightmaps);

        Scenes.Load("Lit");
        Assert.Equal(2, LightmapSettings.lightmaps.Length);
    }
}
