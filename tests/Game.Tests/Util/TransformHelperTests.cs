using System.Numerics;
using Engine;
using TQ.Utility;

namespace Game.Tests.Util;

public sealed class TransformHelperTests : IDisposable
{
    readonly TestEngine _engine = new();

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void FindRecursive_ADirectChildWinsOverAMatchUnderThePreviousChild()
    {
        var root = new GameObject("root");
        var a = Child(root, "A");
        Child(a, "x");
        var b = Child(root, "x");

        Assert.Same(b.transform, root.transform.FindRecursive("x"));
    }

    [Fact]
    public void FindRecursive_AMatchUnderAnEarlierChildWinsOverALaterChild()
    {
        var root = new GameObject("root");
        var a = Child(root, "A");
        var deep = Child(a, "x");
        Child(root, "B");
        Child(root, "x");

        Assert.Same(deep.transform, root.transform.FindRecursive("x"));
    }

    [Fact]
    public void FindRecursive_GivesNoneForAMissingRootOrNoMatch()
    {
        var root = new GameObject("x");

        Assert.Null(TransformEx.FindRecursive(null, "x"));
        Assert.Null(root.transform.FindRecursive("x"));
        Child(root, "X");
        Assert.Null(root.transform.FindRecursive("x"));
    }

    [Fact]
    public void GetChildGameObject_FindsItselfButNeverAnInactiveDescendant()
    {
        var root = new GameObject("self");
        var hidden = Child(root, "hidden");
        hidden.SetActive(false);
        Child(hidden, "under");

        Assert.Same(root, root.GetChildGameObject("self"));
        Assert.Null(root.GetChildGameObject("hidden"));
        Assert.Null(root.GetChildGameObject("under"));
    }

    [Fact]
    public void ChangeLayers_ReachesInactiveChildren()
    {
        var root = new GameObject("root");
        var off = Child(root, "off");
        off.SetActive(false);
        var under = Child(off, "under");

        root.transform.ChangeLayersRecursively(5);

        Assert.All(new[] { root, off, under }, go => Assert.Equal(5, go.layer));
    }

    [Fact]
    public void GetOrAddComponent_AddsOnlyWhenMissingOrDestroyed()
    {
        var go = new GameObject("holder");
        var first = go.GetOrAddComponent<Probe>();

        Assert.Same(first, go.transform.GetOrAddComponent<Probe>());
        EngineObject.DestroyNow(first);
        var second = go.GetOrAddComponent<Probe>();
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void ResetValue_GivesTheIdentityPlacementWhateverTheParent()
    {
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(3);
        parent.transform.localEulerAngles = new Vector3(0, 45, 0);
        var child = Child(parent, "child");
        child.transform.localPosition = new Vector3(1, 2, 3);
        child.transform.localEulerAngles = new Vector3(10, 20, 30);
        child.transform.localScale = new Vector3(2);

        child.transform.ResetValue();

        Assert.Equal(Vector3.Zero, child.transform.localPosition);
        Assert.Equal(Quaternion.Identity, child.transform.localRotation);
        Assert.Equal(Vector3.One, child.transform.localScale);
    }

    [Fact]
    public void NumberAccessors_RoundTripThroughThePlacement()
    {
        var t = new GameObject("t").transform;

        t.SetLocalPosition(1, 2, 3);
        t.GetLocalPosition(out var x, out var y, out var z);
        Assert.Equal((1f, 2f, 3f), (x, y, z));
        t.SetLocalScale(2);
        t.GetLossyScale(out x, out y, out z);
        Assert.Equal((2f, 2f, 2f), (x, y, z));
        t.SetEulerAngles(0, 90, 0);
        t.GetEulerAngles(out x, out y, out z);
        Assert.Equal(90f, y, 0.01f);
    }

    [Theory]
    [InlineData(5, 0, 0, 1f)]
    [InlineData(-5, 0, 0, -1f)]
    [InlineData(0, 0, 5, 0f)]
    [InlineData(0, 0, 0, 1f)]
    [InlineData(3, 0, 3, 0.5f)]
    public void RightAngle_RunsFromOneAlongTheAxisToMinusOneAgainstIt(float x, float y, float z, float expected)
    {
        var self = new GameObject("self").transform;
        var target = new GameObject("target").transform;
        self.position = new Vector3(1, 1, 1);
        target.position = self.position + new Vector3(x, y, z);

        Assert.Equal(expected, ExtendTransform.RightAngle(self, target), 0.001f);
    }

    [Fact]
    public void RelativePosition_GivesRightForwardUpAndKeepsTheAngles()
    {
        var self = new GameObject("self").transform;
        self.eulerAngles = new Vector3(0, 90, 0);
        var target = new GameObject("target").transform;
        target.position = new Vector3(4, 0, 0);

        var v = ExtendTransform.RelativePosition(self, target);

        Assert.Equal(0f, v.X, 0.001f);
        Assert.Equal(1f, v.Y, 0.001f);
        Assert.Equal(0f, v.Z, 0.001f);
        Assert.Equal(90f, ExtendTransform.relativePositionx, 0.01f);
        Assert.Equal(90f, ExtendTransform.relativePositiony, 0.01f);
        Assert.Equal(0f, ExtendTransform.relativePositionz, 0.01f);

        target.position = new Vector3(0, 3, 0);
        Assert.Equal(1f, ExtendTransform.ForwardAngle(self, target), 0.001f);
        target.position = new Vector3(-4, 0, 0);
        Assert.Equal(-1f, ExtendTransform.UpAngle(self, target), 0.001f);
    }

    public void Dispose() => _engine.Dispose();

    sealed class Probe : Script;
}
