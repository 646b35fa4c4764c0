using Engine;
using Engine.Tests.Assets;

namespace Engine.Tests.Core;

/// <summary>Scenes that come from bundles: their names, and loads whose bundle goes away.</summary>
public sealed class SceneBundleTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly ContentFixture _content;

    public SceneBundleTests()
    {
        _content = new ContentFixture(_engine).Text("level/town/town.scene", """{ "objects": [ { "name": "Well" } ] }""");
        _content.Build();
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("Town", "Town")]
    [InlineData("Town.scene", "Town")]
    [InlineData("level/town/Town.scene", "Town")]
    [InlineData("TOWN", "TOWN")]
    public void SceneFromABundle_KeepsTheCaseItWasAskedWith_AndIsFoundWithoutCase(string asked, string expected)
    {
        _content.Open("level/town.bundle");

        var scene = Scenes.Load(asked);

        Assert.Equal(expected, scene!.name);
        Assert.Same(scene, Scenes.Get("town"));
        Assert.Equal(expected, Scenes.active.name);
    }

    [Fact]
    public void AsyncLoad_WhoseBundleClosesBeforeItCompletes_Fails_LoadsNothing_AndSaysWhichScene()
    {
        var bundle = _content.Open("level/town.bundle");
        var before = Scenes.active;
        var marker = new GameObject("stays");
        var op = Scenes.LoadAsync("Town")!;
        bundle.Unload(true);
        using var log = new LogCapture();

        _engine.Step(5);

        Assert.True(op.isDone);
        Assert.True(op.failed);
        Assert.Contains("Town", op.error);
        Assert.Contains(log.Errors, e => e.Contains("Town"));
        Assert.Null(Scenes.Get("Town"));
        Assert.Same(before, Scenes.active);
        Assert.True(marker.IsAlive());
        Assert.Null(GameObject.Find("Well"));
    }

    [Fact]
    public void AsyncLoad_ThatSucceeds_IsNotFailed()
    {
        _content.Open("level/town.bundle");
        var op = Scenes.LoadAsync("Town")!;
        _engine.Step(5);
        Assert.True(op.isDone);
        Assert.False(op.failed);
        Assert.NotNull(GameObject.Find("Well"));
    }
}
