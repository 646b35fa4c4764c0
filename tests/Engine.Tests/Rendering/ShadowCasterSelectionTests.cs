using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tests.Graphics;

namespace Engine.Tests.Rendering;

/// <summary>
/// Which renderers go into a shadow map: a light's view leaves the animated figures out when its settings say so
/// (scenery stays), a farther split leaves out what a nearer one holds, and a draw of caster passes from the camera's
/// culling passes over a renderer that casts no shadow.
/// </summary>
public sealed class ShadowCasterSelectionTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly RenderContext _context;
    readonly Camera _camera;
    readonly TestMaterial _lit = new(BuiltInShaders.ForwardName);

    public ShadowCasterSelectionTests()
    {
        _context = new RenderContext(_engine.Loop.Device) { trace = new List<string>() };
        BuiltInShaders.RegisterIn(ShaderLibrary.current);
        _camera = new GameObject("camera").AddComponent<Camera>();
        _camera.transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(true, new[] { "prop", "figure" })]
    [InlineData(false, new[] { "prop" })]
    public void ShadowCasters_TakeTheAnimatedFigures_OnlyWhenAsked(bool animated, string[] expected)
    {
        TestMaterial.Quad("prop", _lit, new Vector3(-1, 0, 0));
        BakedQuad.Figure("figure", BakedQuad.Frames(), _lit, new Vector3(1, 0, 0));
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 20, 0), Vector3.Zero, Vector3.UnitZ);
        var settings = new ShadowDrawingSettings(_context.Cull(_camera), 0, view, Camera.Orthographic(10, 1, 0.1f, 40), default, animated);

        Assert.Equal(expected, _context.ShadowCasters(settings).Select(r => r.gameObject.name));
    }

    [Fact]
    public void AFartherSplit_LeavesOutTheRenderersWhoseShadowTheNearerOneHolds()
    {
        TestMaterial.Quad("near", _lit, new Vector3(-1, 0, 0));
        TestMaterial.Quad("edge", _lit, new Vector3(4, 0, 0));
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 20, 0), Vector3.Zero, Vector3.UnitZ);
        var settings = new ShadowDrawingSettings(_context.Cull(_camera), 0, view, Camera.Orthographic(10, 1, 0.1f, 40), default,
            nearerSplit: new Vector4(0, 0, 0, 4), lightDirection: -Vector3.UnitY);

        Assert.Equal(["edge"], _context.ShadowCasters(settings).Select(r => r.gameObject.name));
    }

    [Theory]
    [InlineData(ShadowCastingMode.On, 1)]
    [InlineData(ShadowCastingMode.Off, 0)]
    public void DrawRenderers_OfTheCasterPass_LeaveOutARendererThatCastsNoShadow(ShadowCastingMode mode, int drawn)
    {
        TestMaterial.Quad("prop", _lit, Vector3.Zero).shadowCastingMode = mode;
        var culled = _context.Cull(_camera);
        _context.DrawRenderers(culled, new DrawingSettings(RenderContext.ShadowCasterLightMode, SortingCriteria.None), new FilteringSettings(RenderQueueRange.opaque));
        _context.DrawRenderers(culled, new DrawingSettings("UniversalForward", SortingCriteria.None), new FilteringSettings(RenderQueueRange.opaque));

        Assert.Contains($"draw ShadowCaster 0-2500 mask ffffffff {drawn}", _context.trace!);
        // Its own surface is drawn either way.
        Assert.Contains("draw UniversalForward 0-2500 mask ffffffff 1", _context.trace!);
    }
}
