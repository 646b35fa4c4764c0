using Engine.Assets;
using Engine.Physics;

namespace Engine.Graphics;

/// <summary>
/// Where a world's renderers are, for culling: the boxes of mesh renderers (the static and slow-moving bulk of a
/// scene) are kept in a bounding-volume tree that a frustum query walks in logarithmic time, and only the renderers
/// that changed since the last query are looked at again: a transform that moves, a mesh filter given another mesh
/// and a mesh whose data changes mark their renderers. Renderers whose box changes by itself (particles, lines,
/// trails, skinned and baked figures, sprites) are few and are offered to every query as they are.
/// </summary>
internal sealed class RendererIndex
{
    readonly BoundsTree _tree = new();
    readonly List<Renderer> _slots = new();
    readonly List<Renderer> _dynamic = new();
    readonly List<Renderer> _dirty = new();
    readonly List<int> _found = new();

    /// <summary>How many renderers the tree holds (the rest are offered to every query).</summary>
    public int treeCount => _tree.LeafCount;

    /// <summary>How many renderers the next query looks at again.</summary>
    public int pendingCount => _dirty.Count;

    public void Add(Renderer r) => MarkDirty(r);

    /// <summary>Takes a renderer out for good (it was destroyed).</summary>
    public void Remove(Renderer r)
    {
        if (r.IndexDirty) { _dirty.Remove(r); r.IndexDirty = false; }
        RemoveFromTree(r);
        RemoveFromDynamic(r);
        Unwatch(r);
    }

    /// <summary>Notes that <paramref name="r"/>'s box may have changed; the next query looks at it again.</summary>
    public void MarkDirty(Renderer r)
    {
        if (r.IndexDirty) return;
        r.IndexDirty = true;
        _dirty.Add(r);
    }

    /// <summary>The renderers of the changed transform or mesh are looked at again at the next query.</summary>
    internal static void MarkAll(List<Renderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].Index is { } index) index.MarkDirty(renderers[i]);
    }

    /// <summary>Adds to <paramref name="into"/> every renderer whose box may meet the frustum, and every renderer kept outside the tree.</summary>
    public void Query(in Frustum frustum, List<Renderer> into)
    {
        Refresh();
        _found.Clear();
        _tree.Query(frustum, _found);
        foreach (int slot in _found) into.Add(_slots[slot]);
        into.AddRange(_dynamic);
    }

    void Refresh()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var r = _dirty[i];
            r.IndexDirty = false;
            if (!r.IsDestroyed) Place(r);
        }
        _dirty.Clear();
    }

    void Place(Renderer r)
    {
        Watch(r);
        var mesh = r.boundsFollowTransformAndMesh ? r.drawnMesh : null;
        // A built-in shape never changes; a mesh asset says when it does; other mesh kinds are offered to every query.
        bool inTree = r.boundsFollowTransformAndMesh && mesh is null or Mesh or BuiltInMesh;
        if (inTree)
        {
            WatchMesh(r, mesh as Mesh);
            var b = r.bounds;
            if (!b.min.AllFinite() || !b.max.AllFinite()) inTree = false;
            else
            {
                RemoveFromDynamic(r);
                r.IndexedBounds = b;
                if (r.IndexLeaf < 0)
                {
                    r.IndexSlot = _slots.Count;
                    _slots.Add(r);
                    r.IndexLeaf = _tree.Add(b.min, b.max, r.IndexSlot);
                }
                else _tree.Move(r.IndexLeaf, b.min, b.max);
                return;
            }
        }
        WatchMesh(r, null);
        RemoveFromTree(r);
        if (r.DynamicSlot < 0)
        {
            r.DynamicSlot = _dynamic.Count;
            _dynamic.Add(r);
        }
    }

    void RemoveFromTree(Renderer r)
    {
        if (r.IndexLeaf < 0) return;
        _tree.Remove(r.IndexLeaf);
        int last = _slots.Count - 1;
        var moved = _slots[last];
        _slots[r.IndexSlot] = moved;
        moved.IndexSlot = r.IndexSlot;
        if (moved != r) _tree.SetItem(moved.IndexLeaf, moved.IndexSlot);
        _slots.RemoveAt(last);
        r.IndexLeaf = r.IndexSlot = -1;
    }

    void RemoveFromDynamic(Renderer r)
    {
        if (r.DynamicSlot < 0) return;
        int last = _dynamic.Count - 1;
        var moved = _dynamic[last];
        _dynamic[r.DynamicSlot] = moved;
        moved.DynamicSlot = r.DynamicSlot;
        _dynamic.RemoveAt(last);
        r.DynamicSlot = -1;
    }

    // A renderer hears of its transform's moves from the first time it is placed; a transform replaced by another
    // (a rectangle taking an object over) hands its watchers on.
    static void Watch(Renderer r)
    {
        var t = r.transform;
        if (ReferenceEquals(r.WatchedTransform, t)) return;
        r.WatchedTransform?.IndexedRenderers?.Remove(r);
        (t.IndexedRenderers ??= new List<Renderer>(1)).Add(r);
        r.WatchedTransform = t;
    }

    static void WatchMesh(Renderer r, Mesh? mesh)
    {
        if (ReferenceEquals(r.WatchedMesh, mesh)) return;
        r.WatchedMesh?.IndexedBy?.Remove(r);
        if (mesh is not null) (mesh.IndexedBy ??= new List<Renderer>(1)).Add(r);
        r.WatchedMesh = mesh;
    }

    static void Unwatch(Renderer r)
    {
        r.WatchedTransform?.IndexedRenderers?.Remove(r);
        r.WatchedTransform = null;
        WatchMesh(r, null);
    }
}
