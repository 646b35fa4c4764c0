using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Game.Tests.Paths;

public sealed class CurveMeshTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static CurveMeshBuilder Builder(params Vector2[] nodes)
    {
        var go = new GameObject("ribbon");
        go.SetActive(false);
        var builder = go.AddComponent<CurveMeshBuilder>();
        builder.nodeList.AddRange(nodes);
        go.SetActive(true);
        return builder;
    }

    [Fact]
    public void TwoNodes_WithTheDefaults_BuildTheRibbonWhenItWakes()
    {
        var builder = Builder(new(0, 0), new(1, 0));
        var mesh = builder.GetComponent<MeshFilter>()!.sharedMesh as Engine.Assets.Mesh;
        Assert.NotNull(mesh);
        Assert.Equal("CurveMesh", mesh!.name);
        var points = builder.CalculateCurve(builder.nodeList, builder.smooth, false);
        Assert.Equal(6, points.Count);
        Assert.Equal(new Vector2(0, 0), points[0]);
        Assert.True(Vector2.Distance(new Vector2(1, 0), points[^1]) < 1e-5f);
        Assert.Equal(12, mesh.vertexCount);
        for (int i = 0; i < 12; i++) Assert.Equal(i % 2 == 0 ? 0.1f : -0.1f, mesh.vertices[i].Y, 5);
        Assert.Equal(30, mesh.triangles.Length);
        Assert.Equal([0, 2, 1, 1, 2, 3], mesh.triangles[..6]);
        for (int k = 0; k < 6; k++)
        {
            Assert.Equal(points[k].X, mesh.uv[2 * k].X, 4);
            Assert.Equal(new Vector2(mesh.uv[2 * k].X, 0), mesh.uv[2 * k + 1]);
            Assert.Equal(1f, mesh.uv[2 * k].Y);
        }
        Assert.Equal(1f, mesh.uv[^1].X);
        Assert.All(mesh.normals, n => Assert.Equal(1f, MathF.Abs(n.Z), 5));
    }

    [Fact]
    public void CollinearNodes_PutEachInnerOutlinePointAtItsSegmentsOffsetStart()
    {
        var points = new List<Vector2> { new(0, 0), new(1, 0), new(3, 0) };
        var side = CurveMeshBuilder.GetVertices(points, 0.5f);
        Assert.Equal([new(0, 0.5f), new(0, -0.5f), new(1, 0.5f), new(1, -0.5f), new(3, 0.5f), new(3, -0.5f)], side);
    }

    [Fact]
    public void RightAngle_PutsTheMitreAtTheCornerDiagonal()
    {
        var side = CurveMeshBuilder.GetVertices([new(0, 0), new(1, 0), new(1, 1)], 0.1f);
        Assert.Equal(0.1414f, Vector2.Distance(side[2], new Vector2(1, 0)), 3);
        Assert.Equal(0.1414f, Vector2.Distance(side[3], new Vector2(1, 0)), 3);
        Assert.Equal(new Vector2(0.9f, 0.1f), side[2]);
    }

    [Fact]
    public void NodeEdits_ClampInsertAndIgnoreRemovalsOutOfRange()
    {
        var builder = Builder(new(1, 1), new(2, 2));
        builder.InsertNode(-5, new(0, 0));
        builder.InsertNode(builder.nodeList.Count + 3, new(9, 9));
        builder.RemoveNode(builder.nodeList.Count);
        builder.RemoveNode(-1);
        Assert.Equal([new(0, 0), new(1, 1), new(2, 2), new(9, 9)], builder.nodeList);
        var three = new GameObject("3d").AddComponent<Curve3DMeshBuilder>();
        three.AddNode(new(1, 0, 0));
        three.InsertNode(-2, new(0, 0, 0));
        three.InsertNode(10, new(2, 0, 0));
        three.RemoveNode(3);
        Assert.Equal([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)], three.nodeList);
    }

    [Fact]
    public void Smoothing_TurningAndClosedCurves()
    {
        var turned = CurveMeshBuilder.ChangePointByAngle(new(1, 0), 90);
        Assert.True(Vector2.Distance(new(0, 1), turned) < 1e-6f);
        Assert.Equal(new Vector3(0.5f, 2, 7), Curve3DMeshBuilder.ChangePointByAngle(new(0.5f, 2, 7), 0));

        var builder = Builder();
        List<Vector2> nodes = [new(0, 0), new(2, 1), new(3, 3)];
        Assert.Equal(nodes, builder.CalculateCurve(nodes, 1, false));
        var closed = builder.CalculateCurve(nodes, 4, true);
        Assert.Equal(13, closed.Count);
        Assert.True(Vector2.Distance(closed[0], closed[^1]) < 1e-5f);
        var three = new GameObject("3d").AddComponent<Curve3DMeshBuilder>();
        Assert.Equal(2 * 6 + 1, three.CalculateCurve([new(0, 0, 0), new(1, 2, 3), new(2, 0, 1)], 6, false).Count);
    }

    [Fact]
    public void FewerThanTwoNodes_LeaveTheMeshEmpty_AndNoNodesGiveNoExportPoints()
    {
        var builder = Builder(new Vector2(3, 3));
        Assert.False(builder.BuildMesh());
        Assert.Equal(0, builder.mesh!.vertexCount);
        Assert.Empty(builder.mesh.triangles);
        Assert.Empty(builder.GetMovePathLuaPoints());
        builder.ClearNodes();
        Assert.Empty(builder.GetMovePathLuaPoints());
        Assert.Empty(new GameObject("3d").AddComponent<Curve3DMeshBuilder>().GetMovePathLuaPoints());

        builder.nodeList.AddRange([new(0, 0), new(1, 0)]);
        builder.scale = 2;
        Assert.Equal(new Vector2(2, 0), builder.GetMovePathLuaPoints()[^1], new ApproxVector2());
    }

    [Fact]
    public void RibbonOfNoLength_HasUZeroUntilTheLastPoint()
    {
        var builder = Builder(new(1, 1), new(1, 1));
        builder.uvTiling = 3;
        Assert.True(builder.BuildMesh());
        var u = builder.mesh!.uv.Select(v => v.X).ToArray();
        Assert.All(u[..^2], x => Assert.Equal(0f, x));
        Assert.Equal([3f, 3f], u[^2..]);
    }

    sealed class ApproxVector2 : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-5f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
