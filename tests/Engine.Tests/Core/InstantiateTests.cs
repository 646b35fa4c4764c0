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

    // Named apart from the other tests' holders: templates find component types by their short name.
    sealed class LinkHolder : Script
    {
        public Link? own;
        public Transform? at;
    }

    [Fact]
    public void ComponentCopies_TakeStateAndPointAtTheTarget_KeepingTheTargetsOwnComponentsOfTheSameType()
    {
        var outside = new GameObject("outside");
        var source = new GameObject("source");
        var link = source.AddComponent<Link>();
        link.target = outside; link.value = 3; link.Hidden = 4;
        link.enabled = false;
        var holder = source.AddComponent<LinkHolder>();
        holder.own = link; holder.at = source.transform;
        var target = new GameObject("target");
        var targetsOwn = target.AddComponent<LinkHolder>();

        target.AddComponentCopies(source);

        var copy = target.GetComponent<Link>()!;
        Assert.NotSame(link, copy);
        Assert.Equal((3, 4, false), (copy.value, copy.Hidden, copy.enabled));
        Assert.Same(outside, copy.target);
        Assert.True(copy.Woken);
        // The target's own component of a type the source also has stays as it was, and is what references to the source's point at.
        Assert.Same(targetsOwn, Assert.Single(target.GetComponents<LinkHolder>()));
        Assert.Null(targetsOwn.own);
        Assert.Same(link, source.GetComponent<Link>());
        Assert.Same(source.transform, holder.at);
    }

    [Fact]
    public void ComponentCopies_RemapReferencesToTheSourceOntoTheTarget()
    {
        var source = new GameObject("source");
        var holder = source.AddComponent<LinkHolder>();
        var link = source.AddComponent<Link>();
        holder.own = link; holder.at = source.transform;
        link.target = source; link.peer = link;
        var target = new GameObject("target");

        target.AddComponentCopies(source);

        var (h, l) = (target.GetComponent<LinkHolder>()!, target.GetComponent<Link>()!);
        Assert.Same(l, h.own);
        Assert.Same(target.transform, h.at);
        Assert.Same(target, l.target);
        Assert.Same(l, l.peer);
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
