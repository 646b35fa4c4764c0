using Engine;
using Engine.Graphics;
using Engine.UI;
using Framework;

namespace Game.Tests.Effects.Components;

public sealed class CameraSearchTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static Camera Cam(string name, Transform? parent = null, int mask = -1, float depth = 0, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        if (parent is not null) go.transform.SetParent(parent, false);
        var c = go.AddComponent<Camera>();
        c.cullingMask = mask;
        c.depth = depth;
        return c;
    }

    [Theory]
    [InlineData("canvas")]       // a UI player under a canvas takes the canvas's camera
    [InlineData("single")]       // the only camera under its root
    [InlineData("mask")]         // among several, the first whose mask holds the player's layer
    [InlineData("main")]         // not UI: the main camera
    [InlineData("deepest")]      // no main camera: the strictly deepest one, the first of equal depths
    public void GetCamera_SearchesUiCamerasThenTheMainThenTheDeepest(string @case)
    {
        var root = new GameObject("root").transform;
        var fx = new GameObject("fx");
        fx.transform.SetParent(root, false);
        fx.layer = 5;
        var player = fx.AddComponent<CustomPlayEffects>();
        Camera expected;
        switch (@case)
        {
            case "canvas":
                player.isUI = true;
                var canvas = root.gameObject.AddComponent<Canvas>();
                expected = canvas.worldCamera = Cam("ui");
                break;
            case "single":
                player.isUI = true;
                expected = Cam("only", root);
                break;
            case "mask":
                player.isUI = true;
                Cam("other", root, mask: 1);
                expected = Cam("ui", root, mask: 1 << 5);
                Cam("late", root, mask: -1);
                break;
            case "main":
                Cam("deep", depth: 9);
                expected = Cam("main", tag: "MainCamera");
                break;
            default:
                Cam("low", depth: -1);
                expected = Cam("deep", depth: 3);
                Cam("equal", depth: 3);
                break;
        }
        Assert.Same(expected, player.GetCamera());
        // Found once, then kept: a camera added later is not taken (the canvas's camera is looked up each time).
        if (@case == "canvas") return;
        Cam("later", @case is "single" or "mask" ? root : null, mask: -1, depth: 50, tag: @case == "deepest" ? "Untagged" : "MainCamera");
        Assert.Same(expected, player.GetCamera());
    }
}
