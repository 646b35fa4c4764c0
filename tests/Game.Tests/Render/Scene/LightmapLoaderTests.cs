using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using ORLEVAUNITY;
using TQ.Render.Scene;
using TQ.Utility;

namespace Game.Tests.Render.Scene;

/// <summary>The light-map loaders: a script's own maps appended to the scene's table once, the stored renderer assignments, and the captures.</summary>
public sealed class LightmapLoaderTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static LightmapData?[] Table(int n) =>
        Enumerable.Range(0, n).Select(_ => (LightmapData?)new LightmapData { lightmapColor = new Texture2D(1, 1) }).ToArray();

    static MeshRenderer Renderer(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = BuiltInMesh.Cube;
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>A script on an inactive object, so its lists are in place before its first enable.</summary>
    static LightMapScript Script(int maps, params (MeshRenderer renderer, int index)[] listed)
    {
        var go = new GameObject("room");
        go.SetActive(false);
        var script = go.AddComponent<LightMapScript>();
        script.J_Lightmap = Enumerable.Range(0, maps)
            .Select(_ => new LightMapScript.LightmapInfo { lightmapFar = new Texture2D(1, 1), lightmapNear = new Texture2D(1, 1) }).ToArray();
        script.J_renderer = listed.Select(l => new LightMapScript.RendererInfo
        {
            renderer = l.renderer, lightmapIndex = l.index, lightmapOffsetScale = new Vector4(0.5f, 0.5f, l.index * 0.5f, 0),
        }).ToArray();
        return script;
    }

    [Fact]
    public void AScriptAppendsItsMapsAfterTheScenes_PointsItsRenderersThere_AndTogglingItNeitherGrowsTheTableNorMovesThem()
    {
        LightmapSettings.lightmaps = Table(3);
        var (a, b) = (Renderer("a"), Renderer("b"));
        var script = Script(2, (a, 0), (b, 1));
        script.gameObject.SetActive(true);

        var table = LightmapSettings.lightmaps;
        Assert.Equal(5, table.Length);
        Assert.Same(script.J_Lightmap![1].lightmapFar, table[4]!.lightmapColor);
        Assert.Same(script.J_Lightmap![1].lightmapNear, table[4]!.lightmapDir);
        Assert.Equal((3, 4), (a.lightmapIndex, b.lightmapIndex));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0), b.lightmapScaleOffset);

        for (int i = 0; i < 3; i++)
        {
            script.enabled = false;
            script.enabled = true;
        }
        Assert.Equal(5, LightmapSettings.lightmaps.Length);
        Assert.Equal((3, 4), (a.lightmapIndex, b.lightmapIndex));

        // Something else replaced the table in between: the maps are appended to the new one and the renderers follow.
        script.enabled = false;
        LightmapSettings.lightmaps = Table(1);
        script.enabled = true;
        Assert.Equal(3, LightmapSettings.lightmaps.Length);
        Assert.Equal((1, 2), (a.lightmapIndex, b.lightmapIndex));
    }

    [Fact]
    public void AScriptWithoutListedRenderers_AddsNothingEvenWithMaps_AndAGoneRendererIsSkipped()
    {
        LightmapSettings.lightmaps = Table(3);
        Script(2).gameObject.SetActive(true);
        Assert.Equal(3, LightmapSettings.lightmaps.Length);

        var (gone, kept) = (Renderer("gone"), Renderer("kept"));
        var script = Script(1, (gone, 0), (kept, 0));
        EngineObject.DestroyNow(gone.gameObject);
        script.gameObject.SetActive(true);
        Assert.Equal(3, kept.lightmapIndex);
    }

    [Fact]
    public void TheRenderLoader_SkipsAGoneRenderer_AndAppliesTheLaterOnes_AndItsCaptureRoundTrips()
    {
        var root = new GameObject("props");
        var rs = new[] { Renderer("r0"), Renderer("r1"), Renderer("r2") };
        foreach (var r in rs) r.transform.SetParent(root.transform, false);
        for (int i = 0; i < 3; i++) (rs[i].lightmapIndex, rs[i].lightmapScaleOffset) = (i + 2, new Vector4(i));

        root.SetActive(false);
        var loader = root.AddComponent<LightmapRenderLoader>();
        loader.Save();
        Assert.Equal([2, 3, 4], loader.indexes!);
        foreach (var r in rs) (r.lightmapIndex, r.lightmapScaleOffset) = (-1, Vector4.One);
        EngineObject.DestroyNow(rs[0].gameObject);
        root.SetActive(true);
        Assert.Equal((3, 4), (rs[1].lightmapIndex, rs[2].lightmapIndex));
        Assert.Equal(new Vector4(2), rs[2].lightmapScaleOffset);

        // Under an object with no renderer the capture has nothing to keep, and the loader goes.
        var empty = new GameObject("empty").AddComponent<LightmapRenderLoader>();
        empty.Save();
        Assert.False(empty.IsAlive());
    }

    [Fact]
    public void TheTableLoader_ReplacesTheTableWithItsElementsInOrder_AndItsCaptureRoundTrips()
    {
        var near = new Texture2D(1, 1);
        var far = new Texture2D(1, 1);
        LightmapSettings.lightmaps = Table(4);
        var go = new GameObject("maps");
        go.SetActive(false);
        go.AddComponent<LightmapLoader>().lightmapElements = [new() { near = near, far = far }, new() { far = far }];
        go.SetActive(true);
        var table = LightmapSettings.lightmaps;
        Assert.Equal(2, table.Length);
        Assert.Same(near, table[0]!.lightmapDir);
        Assert.Same(far, table[0]!.lightmapColor);
        Assert.Null(table[1]!.lightmapDir);

        // The capture runs before its own wake (in the tool), which would load its still empty elements.
        var holder = new GameObject("capture");
        holder.SetActive(false);
        var capture = holder.AddComponent<LightmapLoader>();
        capture.Save();
        Assert.Equal([(near, far), (null, far)], capture.lightmapElements!.Select(e => (e.near, e.far)));
    }

    [Fact]
    public void TheScriptCapture_TakesEveryMarkedRendererOfTheScene_OnlyWhenAsked()
    {
        var marked = Renderer("marked");
        (marked.lightmapIndex, marked.lightmapScaleOffset) = (1, new Vector4(0.25f));
        marked.gameObject.AddComponent<LightMapInformation>();
        Renderer("plain");
        var script = Script(2);
        script.Capture();
        Assert.Empty(script.J_renderer!);

        script.FillData = true;
        script.Capture();
        var info = Assert.Single(script.J_renderer!);
        Assert.Equal((marked, 1, new Vector4(0.25f)), (info.renderer as MeshRenderer, info.lightmapIndex, info.lightmapOffsetScale));
        Assert.False(script.FillData);
    }

    [Fact]
    public void TheInfoBuilder_PutsTheStoredAssignmentsBackAtStart_SkippingAGoneRenderer()
    {
        var (gone, kept) = (Renderer("gone"), Renderer("kept"));
        var builder = new GameObject("builder").AddComponent<LightmapInfoBuilder>();
        builder.lightDataInfo =
        [
            new CustomLightmapData { render = gone, lightmapIndex = 7 },
            new CustomLightmapData { render = kept, lightmapIndex = 2, lightmapScaleOffset = new Vector4(0.5f) },
        ];
        EngineObject.DestroyNow(gone.gameObject);
        Assert.Equal(-1, kept.lightmapIndex);
        _engine.Step();
        Assert.Equal((2, new Vector4(0.5f)), (kept.lightmapIndex, kept.lightmapScaleOffset));

        // The tool's capture of the renderers under the builder writes the same records.
        kept.transform.SetParent(builder.transform, false);
        var info = Assert.Single(builder.Capture().lightDataInfo);
        Assert.Equal((kept, 2, new Vector4(0.5f)), (info.render, info.lightmapIndex, info.lightmapScaleOffset));
    }
}
