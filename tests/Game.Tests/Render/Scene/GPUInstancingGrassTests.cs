using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Render.Pipeline;
using TQ.Render.Scene;

namespace Game.Tests.Render.Scene;

/// <summary>The instanced grass window: when it rebuilds, which cells it takes, the thinning, a path switch and the player it follows.</summary>
public sealed class GPUInstancingGrassTests
{
    sealed class Scene : IDisposable
    {
        public readonly TestEngine engine = new();
        public readonly Transform rig, body;
        public readonly Camera camera;
        public readonly GPUInstancingGrass grass;

        public Scene(Func<int, int, int>? id = null)
        {
            // The player's rig as the game builds it: rig → camera pivot → camera, with the body beside the pivot.
            rig = new GameObject("rig").transform;
            var pivot = new GameObject("pivot").transform;
            pivot.SetParent(rig, false);
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.SetParent(pivot, false);
            camera = cam.AddComponent<Camera>();
            body = new GameObject("PlayerBody").transform;
            body.SetParent(rig, false);
            var data = new MGrassData { GrassMat = new Material("ZR/Grass"), GrassMesh = BuiltInMesh.Quad };
            for (int x = 0; x < MGrassData.GridSize; x++)
                for (int z = 0; z < MGrassData.GridSize; z++)
                    data.grassList.Add(new GrassConfig { id = id?.Invoke(x, z) ?? 1, pos = new Vector4(x + 0.5f, 0, z + 0.5f, 0.7f), color = Color.green });
            grass = new GameObject("grass").AddComponent<GPUInstancingGrass>();
            grass.grassData = data;
            grass.GameGrassMat = new Material("ZR/Grass");
        }

        public void MoveTo(float x, float z)
        {
            body.localPosition = new Vector3(x, 0, z);
            engine.Step();
        }

        public void Dispose()
        {
            CameraCommandBufferEvent.instancingAfterOpaqueBuffers.Remove(camera.InstanceId);
            engine.Dispose();
        }
    }

    [Theory]
    [InlineData(2, 0.9f, false)]
    [InlineData(2, 1, true)]
    [InlineData(-3, 0, true)]
    public void Rebuilds_AfterAMoveOfThree_MeasuredAsDxPlusDz(float dx, float dz, bool rebuilds)
    {
        using var s = new Scene();
        s.MoveTo(20, 20);
        int before = s.grass.rebuildCount;
        Assert.Equal(1, before);
        s.MoveTo(20 + dx, 20 + dz);
        Assert.Equal(rebuilds ? 2 : 1, s.grass.rebuildCount);
    }

    [Fact]
    public void Window_RunsMinusTwoToTwentyTwo_AndMinusNineToFifteen_SkippingNegativeCellsAndEveryThird()
    {
        using var s = new Scene();
        s.MoveTo(10.7f, 3.2f);
        var expected = new List<Vector3>();
        for (int x = -2; x <= 22; x++)
            for (int z = -9; z <= 15; z++)
                if (x >= 0 && z >= 0 && MGrassData.IndexOf(x, z) % 3 != 0) expected.Add(new Vector3(x + 0.5f, 0, z + 0.5f));
        Assert.Equal(expected.Count, s.grass.instanceCount);
        Assert.Equal(expected, s.grass.Matrices!.Take(s.grass.instanceCount).Select(m => m.Translation));
        Assert.Equal(258, MGrassData.IndexOf(1, 2));
        Assert.DoesNotContain(new Vector3(1.5f, 0, 2.5f), expected);
        Assert.Equal(0.7f, s.grass.colors![0].W);
        Assert.True(CameraCommandBufferEvent.instancingAfterOpaqueBuffers.TryGetValue(s.camera.InstanceId, out var buffer));
        Assert.Equal(GPUInstancingGrass.BufferName, buffer!.name);
    }

    [Fact]
    public void CellsWithIdZero_MakeNothing_OnEitherPath()
    {
        using var s = new Scene((x, z) => x == 11 && z == 5 ? 1 : 0);
        s.MoveTo(10.7f, 3.2f);
        Assert.Equal(1, s.grass.instanceCount);          // 11 × 256 + 5 = 2821, not a multiple of three
        s.grass.IsIndirect = true;
        s.MoveTo(15, 3.2f);
        Assert.Equal(1, s.grass.instanceCount);
    }

    [Fact]
    public void SwitchingIsIndirect_ClearsAtOnce_AndTheOtherPathDrawsAllCellsAfterTheNextMove()
    {
        using var s = new Scene();
        s.MoveTo(10.7f, 3.2f);
        int thinned = s.grass.instanceCount;
        s.grass.IsIndirect = true;
        s.engine.Step();
        Assert.False(CameraCommandBufferEvent.instancingAfterOpaqueBuffers.ContainsKey(s.camera.InstanceId));
        Assert.Equal(0, s.grass.instanceCount);
        s.MoveTo(13.7f, 3.2f);
        Assert.True(s.grass.instanceCount > thinned);
        Assert.True(CameraCommandBufferEvent.instancingAfterOpaqueBuffers.ContainsKey(s.camera.InstanceId));
    }

    [Fact]
    public void Window_FollowsThePlayersWorldPosition_UnderAMovedParent()
    {
        using var s = new Scene();
        s.rig.position = new Vector3(100, 0, 100);
        s.MoveTo(2, 3);
        Assert.Equal(new Vector3(102, 0, 103), s.grass.pos);
    }
}
