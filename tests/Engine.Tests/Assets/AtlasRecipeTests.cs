using BundleBuilder;
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>
/// Atlas recipes (".atlas" files): the build paints their sprites into one sheet named after the recipe, each sprite
/// a rectangle of it with the shapes painted smooth-edged in order, and refuses a recipe it cannot paint, naming the
/// file and what is wrong.
/// </summary>
public sealed class AtlasRecipeTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly ContentFixture _content;

    public AtlasRecipeTests() => _content = new ContentFixture(_engine);

    public void Dispose() => _engine.Dispose();

    const string Recipe = """
        // four sprites in a sheet 80 wide: the third starts a second row
        { "width": 80, "padding": 2, "sprites": [
          { "name": "Dot", "size": [32, 32], "layers": [ { "shape": "disc", "r": 11.5, "colour": [1, 0, 0, 1], "edge": [0, 0, 1, 1] } ] },
          { "name": "ring", "size": [32, 32], "layers": [
            { "shape": "disc", "r": 14, "colour": [0, 0, 0, 0.5] },
            { "shape": "ring", "r": 14, "width": 4, "colour": [1, 1, 1, 1] } ] },
          { "name": "bar", "size": [24, 8], "layers": [ { "shape": "bar", "from": [-10, 0], "to": [10, 0], "width": 4, "colour": [0, 1, 0, 1] } ] },
          { "name": "wedge", "size": [16, 16], "layers": [ { "shape": "polygon", "points": [[-8, -8], [8, -8], [0, 8]], "colour": [1, 1, 0, 1] } ] }
        ] }
        """;

    [Fact]
    public void ARecipe_IsOneSheet_WithEverySpriteAsARectangleOfIt_PaintedSmoothInOrder()
    {
        _content.Text("gui/atlas/hud/hud.atlas", Recipe)
            .Text("gui/prefabs/slot.prefab", """{ "root": { "name": "Slot", "components": [ { "type": "Holder", "fields": { "icon": { "asset": "gui/atlas/hud:dot" } } } ] } }""");
        _content.Build();
        var bundle = _content.Open("gui/atlas/hud.bundle");
        var sheet = bundle.LoadAsset<Texture2D>("hud")!;
        Assert.Equal(80, sheet.width);
        var sprites = new[] { "dot", "ring", "bar", "wedge" }.Select(n => bundle.LoadAsset<Sprite>(n)!).ToArray();
        Assert.All(sprites, s => Assert.Same(sheet, s.texture));
        Assert.Equal(new[] { (2f, 2f, 32f, 32f), (36f, 2f, 32f, 32f), (2f, 36f, 24f, 8f), (28f, 36f, 16f, 16f) },
            sprites.Select(s => (s.rect.x, s.rect.y, s.rect.width, s.rect.height)));
        Assert.True(sheet.height >= 52, $"the sheet is {sheet.height} high");

        // A pixel of a sprite, counted from its rectangle's top-left corner.
        Color At(Sprite s, int x, int y) => sheet.GetPixel((int)s.rect.x + x, (int)s.rect.y + y);
        var (dot, ring, bar, wedge) = (sprites[0], sprites[1], sprites[2], sprites[3]);
        var middle = At(dot, 16, 16);
        Assert.True(middle.R8 > 230 && middle.B8 < 30 && middle.A8 == 255, $"the disc's middle: {middle}");
        Assert.Equal(0, At(dot, 0, 0).A8);
        // Near the rim the shade has gone most of the way to the edge colour; on the rim the disc is half covered.
        var rim = At(dot, 16, 5);
        Assert.True(rim.B8 > rim.R8 && rim.A8 == 255, $"the shade near the rim: {rim}");
        Assert.InRange(At(dot, 27, 16).A8, 60, 200);
        // Just outside, the pixel is transparent but keeps the disc's colour, so filtering fades the edge to it.
        var beyond = At(dot, 28, 16);
        Assert.True(beyond.A8 == 0 && beyond.B8 > 150, $"beside the rim: {beyond}");

        // The ring over its half-clear disc: white on the band, the disc's black at half alpha inside.
        Assert.Equal((255, 255, 255, 255), Bytes(At(ring, 16, 4)));
        Assert.Equal((0, 0, 0, 128), Bytes(At(ring, 16, 16)));
        Assert.Equal(0, At(ring, 0, 0).A8);

        Assert.Equal((0, 255, 0, 255), Bytes(At(bar, 12, 3)));
        Assert.Equal(0, At(bar, 0, 3).A8);
        Assert.Equal((255, 255, 0, 255), Bytes(At(wedge, 8, 10)));
        Assert.Equal(0, At(wedge, 1, 2).A8);
    }

    static (int, int, int, int) Bytes(Color c) => (c.R8, c.G8, c.B8, c.A8);

    [Theory]
    [InlineData("""{ "sprites": [] }""", "at least one sprite")]
    [InlineData("""{ "sprites": [ { "name": "a", "size": [8, 8], "layers": [ { "shape": "disc", "r": 3 } ] }, { "name": "A", "size": [8, 8], "layers": [ { "shape": "disc", "r": 3 } ] } ] }""", "two sprites are named A")]
    [InlineData("""{ "width": 64, "sprites": [ { "name": "wide", "size": [80, 8], "layers": [ { "shape": "disc", "r": 3 } ] } ] }""", "wider than the sheet")]
    [InlineData("""{ "sprites": [ { "name": "a", "size": [8], "layers": [ { "shape": "disc", "r": 3 } ] } ] }""", "size is [width, height]")]
    [InlineData("""{ "sprites": [ { "name": "a", "size": [8, 8], "layers": [] } ] }""", "sprite a has no layers")]
    [InlineData("""{ "sprites": [ { "name": "a", "size": [8, 8], "layers": [ { "shape": "star", "r": 3 } ] } ] }""", "\"star\" is not a disc")]
    [InlineData("""{ "sprites": [ { "name": "a", "size": [8, 8], "layers": [ { "shape": "ring", "r": 3, "width": 4 } ] } ] }""", "layers[0]")]
    [InlineData("""{ "sprites": [ { "name": "a", "size": [8, 8], "layers": [ { "shape": "polygon", "points": [[0, 0], [1, 1]] } ] } ] }""", "three points or more")]
    [InlineData("""{ "sprites": [ { "name": "a", "size": [8, 8], "layers": [ { "shape": "disc", "r": 3, "colour": [2, 0, 0, 1] } ] } ] }""", "four numbers 0 to 1")]
    [InlineData("""{ "sprites": [ { "name": "a", "size": [8, 8], "layers": [ { "shape": "disc", "r": 3, "shade": 1 } ] } ] }""", "not an atlas recipe")]
    [InlineData("""{ "sprites": [ null ] }""", "sprites[0] is null")]
    public void ARecipeItCannotPaint_StopsTheBuild_NamingTheFileAndTheFault(string recipe, string problem)
    {
        _content.Text("gui/atlas/hud/hud.atlas", recipe);
        var e = Assert.Throws<BuildException>(() => _content.Build());
        Assert.Contains("gui/atlas/hud/hud.atlas", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
