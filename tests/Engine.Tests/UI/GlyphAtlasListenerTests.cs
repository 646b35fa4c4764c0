using Engine.UI;

namespace Engine.Tests.UI;

public sealed class GlyphAtlasListenerTests
{
    [Fact]
    public void RebuildHandlers_EndWithTheirEngine_AndDoNotHearALaterOne()
    {
        int heardByFirst = 0, heardBySecond = 0;
        using (var first = new TestEngine())
        {
            GlyphAtlas.atlasRebuilt += _ => heardByFirst++;
            new GlyphAtlas("a", Fonts.DejaVuSans, 16, 64, 64).ForceRebuild();
            Assert.Equal(1, heardByFirst);
        }
        using var second = new TestEngine();
        GlyphAtlas.atlasRebuilt += _ => heardBySecond++;

        new GlyphAtlas("b", Fonts.DejaVuSans, 16, 64, 64).ForceRebuild();

        Assert.Equal(1, heardByFirst);
        Assert.Equal(1, heardBySecond);
    }
}
