using Engine;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>The light-map table across scene loads: each scene loaded alone starts from an empty table.</summary>
public sealed class LightmapTableTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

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
