using System.Numerics;
using Engine;
using TQ.Utility;

namespace Game.Tests.Util;

public sealed class SceneGraphHelperTests : IDisposable
{
    readonly TestEngine _engine = new();

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public static TheoryData<string> Getters => new() { "localPosition", "inverseDirection" };

    [Theory]
    [MemberData(nameof(Getters))]
    public void PositionGetters_GiveTheSentinelForAMissingOrDestroyedTransform(string getter)
    {
        var gone = new GameObject("gone");
        EngineObject.Destroy(gone);

        foreach (var t in new[] { null, gone.transform })
        {
            float x, y, z;
            if (getter == "localPosition") PUtil.GetLocalPositionXYZ(t, out x, out y, out z);
            else PUtil.GetInverseTransformDirectionXY(t, 1, 1, out x, out y, out z);
            Assert.Equal((-10000f, 0f, 0f), (x, y, z));
        }
    }

    [Fact]
    public void OtherGetters_GiveZerosForAMissingTransform()
    {
        PUtil.GetTransformUpXYZ(null, out var x, out var y, out var z);
        Assert.Equal((0f, 0f, 0f), (x, y, z));
        PUtil.GetLocalScaleXYZ(null, out x, out y, out z);
        Assert.Equal((0f, 0f, 0f), (x, y, z));
        PUtil.GetRotationXYZW(null, out x, out y, out z, out var w);
        Assert.Equal((0f, 0f, 0f, 0f), (x, y, z, w));
    }

    [Fact]
    public void InverseTransformDirection_OffsetsTheLocalPositionByTheWorldAxes()
    {
        var t = new GameObject("t").transform;
        t.localPosition = new Vector3(1, 2, 3);
        t.eulerAngles = new Vector3(0, 0, 90);

        PUtil.GetInverseTransformDirectionXY(t, 2, 0, out var x, out var y, out var z);

        Assert.Equal(1f, x, 0.001f);
        Assert.Equal(4f, y, 0.001f);
        Assert.Equal(3f, z, 0.001f);
    }

    [Fact]
    public void SetVisible_HidesByScaleAndKeepsTheObjectActive()
    {
        var go = new GameObject("shown");

        PUtil.SetVisible(go, false);
        Assert.True(go.activeSelf);
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        PUtil.SetVisible(go.transform, true);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void AddChild_PlacesTheCopyAtTheParentsOrigin()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(5, 0, 0);
        var template = new GameObject("template");
        template.transform.localPosition = new Vector3(1, 1, 1);
        template.transform.localScale = new Vector3(4);

        var copy = PUtil.AddChild(parent, template)!;

        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(Vector3.Zero, copy.transform.localPosition);
        Assert.Equal(Vector3.One, copy.transform.localScale);
        Assert.Null(PUtil.AddChild(null, template));
    }

    [Fact]
    public void FindChildByName_TakesAPathFirstThenSearchesDepthFirst()
    {
        var root = new GameObject("root");
        var a = Child(root, "a");
        var deep = Child(Child(a, "b"), "target");
        var path = Child(root, "p");
        var viaPath = Child(path, "target");

        Assert.Same(viaPath.transform, PUtil.FindChildByName(root.transform, "p/target"));
        Assert.Same(deep.transform, PUtil.FindChildByName(root.transform, "target"));
        Assert.Null(PUtil.FindChildByName(root.transform, ""));
        Assert.Null(PUtil.FindChildByName(null, "target"));
        Assert.Same(root.transform, PUtil.FindByName(root.transform, "root"));
    }

    [Fact]
    public void ChildrenDict_LetsALaterEqualNameWin()
    {
        var root = new GameObject("root");
        Child(root, "dup");
        var later = Child(Child(root, "mid"), "dup");
        var map = new Dictionary<string, Transform>();

        PUtil.GetChildrenDict(root.transform, map);

        Assert.Equal(["dup", "mid", "root"], map.Keys.Order());
        Assert.Same(later.transform, map["dup"]);
    }

    [Fact]
    public void DestroyChildren_WhilePlaying_LeavesNoChildrenAtOnce()
    {
        var root = new GameObject("root");
        var a = Child(root, "a");
        Child(root, "b");

        PUtil.DestroyChildren(root.transform);

        Assert.Equal(0, root.transform.childCount);
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void WorldToUI_MultipliesWithoutDividingByW()
    {
        var m = Matrix4x4.CreateTranslation(1, 2, 3) * Matrix4x4.CreateScale(2);

        Assert.Equal(new Vector4(4, 6, 8, 1), PUtil.WorldToUI(new Vector3(1, 1, 1), m));
    }

    [Fact]
    public void MatrixUtils_PlacesATransformFromAMatrix()
    {
        var t = new GameObject("t").transform;
        var rotation = Rotations.Euler(0, 90, 0);
        var m = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(7, 8, 9);

        MatrixUtils.FromMatrix4x4(t, m);

        Assert.Equal(new Vector3(7, 8, 9), t.localPosition);
        Assert.True(Rotations.Angle(rotation, t.localRotation) < 0.01f);
        Assert.Equal(2f, t.localScale.X, 0.001f);
        Assert.Equal(3f, t.localScale.Y, 0.001f);
        Assert.Equal(4f, t.localScale.Z, 0.001f);

        MatrixUtils.FromMatrix4x4(t, new Matrix4x4());
        Assert.Equal(Quaternion.Identity, t.localRotation);
    }

    [Fact]
    public void DisableInPlayMode_SwitchesItsObjectOffWhenItWakes()
    {
        var go = new GameObject("editor only");

        go.AddComponent<DisableInPlayMode>();

        Assert.False(go.activeSelf);
    }

    public void Dispose() => _engine.Dispose();
}
