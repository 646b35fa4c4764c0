using System.Numerics;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Counts what a frame sends to drawing, to check that unchanged graphics are not rebuilt.</summary>
internal sealed class CountingDrawer : ICanvasDrawer
{
    public int Meshes, Vertices;
    public void DrawMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, IUiTexture? texture, Vector4? clip)
    {
        Meshes++;
        Vertices += vertices.Length;
    }
}

public sealed class CanvasFrameCostTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    (List<Graphic> graphics, Text label) Build(int images, int labels)
    {
        var canvas = UiFixture.RootCanvas();
        UiFixture.EventSystem();
        var atlas = new GlyphAtlas("droid", Fonts.DroidSansFallback, 20, 512, 2048, Fonts.DejaVuSans);
        var all = new List<Graphic>();
        var panel = UiFixture.Rect("panel", canvas.transform, Vector2.Zero, new Vector2(1000, 600));
        UiFixture.Add<RectMask2D>(panel);
        Text? last = null;
        for (int i = 0; i < images; i++)
            all.Add(UiFixture.Add<Image>(UiFixture.Rect($"img{i}", panel, new Vector2(i % 25 * 40 - 480, i / 25 * 30 - 280), new Vector2(30, 20))));
        for (int i = 0; i < labels; i++)
        {
            var t = UiFixture.Add<Text>(UiFixture.Rect($"label{i}", canvas.transform, new Vector2(i % 10 * 100 - 450, i / 10 * 30 - 300), new Vector2(100, 30)));
            t.font = atlas;
            t.fontSize = 20;
            t.text = $"第{i}号 <color=#ffcc00>资源</color>";
            all.Add(t);
            last = t;
        }
        return (all, last!);
    }

    [Fact]
    public void UnchangedFrames_RebuildNothingAndAllocateNothing()
    {
        var (graphics, label) = Build(500, 200);
        _engine.Step(3);
        var builds = graphics.Select(g => g.rebuildCount).ToArray();
        int orders = UiSystem.Current.orderBuildCount;
        var drawer = new CountingDrawer();
        UiSystem.Current.Draw(drawer);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _engine.Step();
            UiSystem.Current.Draw(drawer);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(builds, graphics.Select(g => g.rebuildCount).ToArray());
        Assert.Equal(orders, UiSystem.Current.orderBuildCount);
        Assert.Equal(101 * 700, drawer.Meshes);

        label.text = "变了";
        _engine.Step();
        Assert.Equal(builds[^1] + 1, label.rebuildCount);
        Assert.Equal(builds[0], graphics[0].rebuildCount);
    }

    [Fact]
    public void ResizingAParent_RebuildsOnlyTheGraphicsThatChangedSize()
    {
        var canvas = UiFixture.RootCanvas();
        var stretched = UiFixture.Add<Image>(UiFixture.Rect("stretched", canvas.transform, Vector2.Zero, Vector2.One));
        stretched.rectTransform.Stretch();
        var fixedSize = UiFixture.Add<Image>(UiFixture.Rect("fixed", canvas.transform, Vector2.Zero, new Vector2(10, 10)));
        _engine.Step();
        int s = stretched.rebuildCount, f = fixedSize.rebuildCount;
        _engine.Loop.Device.SetSize(1000, 500, false);
        _engine.Step();
        Assert.Equal(s + 1, stretched.rebuildCount);
        Assert.Equal(f, fixedSize.rebuildCount);
    }
}
