using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    sealed class Link : Script
    {
        public GameObject? target;
        public Link? peer;
        public List<Transform> list = new();
        public int value;
        [SerializeField] int _hidden;
        int _notSaved;
        public int Hidden { get => _hidden; set => _hidden = value; }
        public int NotSaved { get => _notSaved; set => _notSaved = value; }
    }

    [Fact]
    public void Copy_PointsInsideReferencesAtTheCopy_AndKeepsOutsideOnes()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var a = root.AddComponent<Link>();
        var b = child.AddComponent<Link>();
        a.target = child; a.peer = b; a.list.Add(child.transform); a.value = 7; a.Hidden = 9; a.NotSaved = 5;
        b.target = outside;

        var copy = EngineObject.Instantiate(root);
        var ca = copy.GetComponent<Link>()!;
        var cchild = copy.transform.Find("child")!.gameObject;
        var cb = cchild.GetComponent<Link>()!;

        Assert.Equal("root(Clone)", copy.name);
        Assert.Same(cchild, ca.target);
        Assert.Same(cb, ca.peer);
        Assert.Same(cchild.transform, Assert.Single(ca.list));
        Assert.NotSame(a.list, ca.list);
        Assert.Same(outside, cb.target);
        Assert.Equal(7, ca.value);
        Assert.Equal(9, ca.Hidden);
        Assert.Equal(0, ca.NotSaved);
        Assert.Equal(new Vector3(1, 2, 3), cchild.transform.localPosition);
        Assert.True(ca.Woken && cb.Woken);
    }

    [Fact]
    public void Instantiate_AtPositionUnderParent()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var template = new GameObject("t");
        var copy = EngineObject.Instantiate(template, new Vector3(1, 1, 1), Quaternion.Identity, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), copy.transform.position) < 1e-5f);
    }
}
