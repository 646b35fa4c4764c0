using Engine.Graphics;
using Gfx = Engine.Graphics.Graphics;

namespace Engine.Tests.Core;

public sealed class NamedInvokeTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    public sealed class Counter : Script
    {
        public int calls;
        void Tick() => calls++;
    }

    [Fact]
    public void Invoke_RunsWhileTheObjectIsInactive_AndIsPendingUntilThen()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        c.Invoke("Tick", 0.5f);
        c.gameObject.SetActive(false);
        Assert.True(c.IsInvoking("Tick"));
        _engine.Step(20, 0.02f);
        Assert.Equal(0, c.calls);
        _engine.Step(10, 0.02f);
        Assert.Equal(1, c.calls);
        Assert.False(c.IsInvoking("Tick"));
    }

    [Fact]
    public void CancelInvoke_DropsThatNameOnly_AndAnUnknownNameIsLogged()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        c.Invoke("Tick", 0.1f);
        c.Invoke("Tick", 0.2f);
        c.CancelInvoke("Other");
        c.CancelInvoke("Tick");
        Assert.False(c.IsInvoking("Tick"));
        c.Invoke("Tick", 0.3f);
        c.Invoke("Missing", 0.1f);
        _engine.Step(30, 0.02f);
        Assert.Equal(1, c.calls);
        Assert.True(_log.Has(LogType.Error, "Missing"));
    }

    [Fact]
    public void DrawMeshInstanced_QueuesForThisFrame_AndRefusesCountsTheDeviceDoesNotTake()
    {
        var mesh = BuiltInMesh.Quad;
        var material = new Engine.Assets.Material("Engine/Forward");
        var matrices = new System.Numerics.Matrix4x4[Gfx.maxInstanceCount + 1];
        Assert.True(Gfx.DrawMeshInstanced(mesh, 0, material, matrices, 4));
        Assert.False(Gfx.DrawMeshInstanced(mesh, 0, material, matrices, matrices.Length));
        Assert.False(Gfx.DrawMeshInstanced(mesh, 0, material, matrices, 0));
        Assert.Single(Engine.Rendering.ImmediateDraws.current);
        Assert.Equal(2, _log.Texts(LogType.Error).Count(e => e.Contains("refused")));
    }
}
