using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Graphics;

/// <summary>A camera rendered when a script asks, outside the frame's walk, with its own matrices and culling.</summary>
public sealed class OnDemandCameraTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    sealed class Probe : Script, ICameraCallbacks
    {
        public readonly List<(string step, bool inverted, Matrix4x4 view)> calls = new();
        public Camera? nested;
        public bool nestedResult = true;

        public void OnPreCull(RenderContext context, Camera camera) => calls.Add(("cull", Engine.Graphics.Graphics.invertCulling, camera.worldToCameraMatrix));
        public void OnPreRender(RenderContext context, Camera camera)
        {
            if (nested is not null) nestedResult = nested.Render();
        }
        public void OnPostRender(RenderContext context, Camera camera) { }
    }

    (Camera camera, Probe probe) MakeCamera(string name, bool enabled)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.enabled = enabled;
        return (camera, camera.gameObject.AddComponent<Probe>());
    }

    [Fact]
    public void Render_DrawsADisabledCameraOnceWithItsSetMatrixAndInversion_AndTheFramesLeaveItOut()
    {
        var (camera, probe) = MakeCamera("mirror", false);
        camera.targetTexture = new RenderTexture(64, 64);
        var mirror = Matrix4x4.CreateScale(1, -1, 1);
        camera.worldToCameraMatrix = mirror;
        _engine.Loop.Step(0.02f);
        Assert.Empty(probe.calls);

        Engine.Graphics.Graphics.invertCulling = true;
        Assert.True(camera.Render());
        Engine.Graphics.Graphics.invertCulling = false;
        _engine.Loop.Step(0.02f);

        Assert.Equal([("cull", true, mirror)], probe.calls);
    }

    [Fact]
    public void Render_IsRefusedWithoutATarget_AndInsideAFrame()
    {
        var (lone, loneProbe) = MakeCamera("no target", false);
        Assert.False(lone.Render());
        Assert.Empty(loneProbe.calls);

        var (inner, innerProbe) = MakeCamera("inner", false);
        inner.targetTexture = new RenderTexture(32, 32);
        var (_, outerProbe) = MakeCamera("outer", true);
        outerProbe.nested = inner;
        _engine.Loop.Step(0.02f);

        Assert.False(outerProbe.nestedResult);
        Assert.Empty(innerProbe.calls);
        Assert.True(inner.Render());
        Assert.Single(innerProbe.calls);
    }
}
