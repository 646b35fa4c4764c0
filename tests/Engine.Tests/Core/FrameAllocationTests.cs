using System.Collections;
using Engine;
using Engine.Graphics;

namespace Engine.Tests.Core;

public sealed class FrameAllocationTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    sealed class Ticking : Script
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void AWarmFrame_AllocatesNothing()
    {
        var go = new GameObject("cam");
        go.AddComponent<Camera>();
        var ticking = go.AddComponent<Ticking>();
        ticking.StartRoutine(Forever());
        _engine.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _engine.Step(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(210, ticking.Updates);
        Assert.Equal(0, allocated);
    }
}
