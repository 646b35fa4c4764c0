using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    public void Euler_RotatesForwardAsTheWorldConventionSays(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 10, 20)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void SetParent_KeepsOrResetsWorldPlacement()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(5, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        var kept = new GameObject("kept").transform;
        kept.position = new Vector3(1, 2, 3);
        kept.SetParent(parent, true);
        Near(new Vector3(1, 2, 3), kept.position);

        var moved = new GameObject("moved").transform;
        moved.localPosition = new Vector3(0, 0, 1);
        moved.SetParent(parent, false);
        Near(new Vector3(6, 0, 0), moved.position);
        Near(new Vector3(0, 0, 1), moved.localPosition);
    }

    [Fact]
    public void FindByPath_AndSiblingOrder()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform; a.SetParent(root);
        var b = new GameObject("b").transform; b.SetParent(a);
        var c = new GameObject("c").transform; c.SetParent(a);
        Assert.Same(c, root.Find("a/c"));
        Assert.Null(root.Find("a/missing"));
        c.SetAsFirstSibling();
        Assert.Equal(0, c.GetSiblingIndex());
        Assert.Same(c, a.GetChild(0));
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget_AndPointsConvertBothWays()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(10, 0, 0), Vector3.UnitY);
        Near(Vector3.UnitX, t.forward);
        var world = t.TransformPoint(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), world);
        Near(new Vector3(0, 0, 2), t.InverseTransformPoint(world));
    }

    [Fact]
    public void HasChanged_IsClearedByReading_AndSetByParentMoves()
    {
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent);
        _ = child.hasChanged;
        Assert.False(child.hasChanged);
        parent.position = Vector3.One;
        Assert.True(child.hasChanged);
    }

    [Fact]
    public void Lookups_FindComponentsAcrossTheTree()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.tag = "Collider";
        var cam = child.AddComponent<Engine.Graphics.Camera>();
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Engine.Graphics.Camera>());
        Assert.Same(cam, root.GetComponentInChildren<Engine.Graphics.Camera>(includeInactive: true));
        Assert.Empty(GameObject.FindAllWithTag("Collider"));
        child.SetActive(true);
        Assert.Single(GameObject.FindAllWithTag("Collider"));
        Assert.Same(cam, GameObject.FindComponentInScenes<Engine.Graphics.Camera>());
        Assert.Same(child, GameObject.Find("child"));
    }
}
