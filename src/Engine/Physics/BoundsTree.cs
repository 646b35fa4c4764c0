using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The broad phase: a dynamic bounding-volume tree of slightly enlarged boxes, one leaf per collider. A collider
/// that moves within its enlarged box costs nothing; one that leaves it is re-inserted. Inserts keep the tree
/// balanced by rotations, so box and ray queries visit a logarithmic share of the leaves. A tree rather than a
/// sweep-and-prune because rays and sweeps need spatial pruning along a line, which sorted intervals do not give,
/// and the trigger pass is then just one box query per trigger.
/// </summary>
internal sealed class BoundsTree
{
    const float Margin = 0.1f;
    const int Null = -1;

    struct Node
    {
        public Vector3 min, max;
        public int parent, left, right, height;
        public int item;
        public readonly bool IsLeaf => left == Null;
    }

    Node[] _nodes = new Node[16];
    int _root = Null, _free = Null;
    int[] _stack = new int[64];
    float[] _entries = new float[64];

    public BoundsTree()
    {
        for (int i = 0; i < _nodes.Length; i++) { _nodes[i].parent = i + 1 < _nodes.Length ? i + 1 : Null; _nodes[i].height = -1; }
        _free = 0;
    }

    public int LeafCount { get; private set; }

    /// <summary>Adds a leaf for <paramref name="item"/> with the tight box given; returns the leaf's id.</summary>
    public int Add(Vector3 min, Vector3 max, int item)
    {
        int leaf = Allocate();
        _nodes[leaf].min = min - new Vector3(Margin);
        _nodes[leaf].max = max + new Vector3(Margin);
        _nodes[leaf].item = item;
        _nodes[leaf].height = 0;
        InsertLeaf(leaf);
        LeafCount++;
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        Release(leaf);
        LeafCount--;
    }

    /// <summary>Updates a leaf to a new tight box; re-inserts only when it left its enlarged box.</summary>
    public void Move(int leaf, Vector3 min, Vector3 max)
    {
        ref var n = ref _nodes[leaf];
        if (n.min.X <= min.X && n.min.Y <= min.Y && n.min.Z <= min.Z && n.max.X >= max.X && n.max.Y >= max.Y && n.max.Z >= max.Z) return;
        RemoveLeaf(leaf);
        _nodes[leaf].min = min - new Vector3(Margin);
        _nodes[leaf].max = max + new Vector3(Margin);
        InsertLeaf(leaf);
    }

    public void SetItem(int leaf, int item) => _nodes[leaf].item = item;

    /// <summary>Adds to <paramref name="items"/> every item whose enlarged box touches the given box.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> items)
    {
        if (_root == Null) return;
        int top = 0;
        _stack[top++] = _root;
        while (top > 0)
        {
            int id = _stack[--top];
            ref var n = ref _nodes[id];
            if (n.min.X > max.X || n.max.X < min.X || n.min.Y > max.Y || n.max.Y < min.Y || n.min.Z > max.Z || n.max.Z < min.Z) continue;
            if (n.IsLeaf) { items.Add(n.item); continue; }
            Push(ref top, n.left);
            Push(ref top, n.right);
        }
    }

    /// <summary>
    /// Adds to <paramref name="items"/> every item whose enlarged box may meet the frustum: a subtree whose box lies
    /// outside one of the planes is skipped whole, one whose box lies inside every plane is taken whole.
    /// </summary>
    public void Query(in Graphics.Frustum frustum, List<int> items)
    {
        if (_root == Null) return;
        int top = 0;
        _stack[top++] = _root;
        while (top > 0)
        {
            // A complemented id marks a subtree already known to lie inside: its leaves are taken untested.
            int id = _stack[--top];
            bool whole = id < 0;
            if (whole) id = ~id;
            ref var n = ref _nodes[id];
            if (!whole)
            {
                var side = frustum.Classify(Graphics.Bounds.FromMinMax(n.min, n.max));
                if (side == Graphics.Frustum.Side.Outside) continue;
                whole = side == Graphics.Frustum.Side.Inside;
            }
            if (n.IsLeaf) { items.Add(n.item); continue; }
            Push(ref top, whole ? ~n.left : n.left);
            Push(ref top, whole ? ~n.right : n.right);
        }
    }

    /// <summary>Something that looks at the items a ray passes; it gives the ray's new length (shorter after a hit).</summary>
    public interface IRayVisitor
    {
        float Visit(int item, float maxDistance);
    }

    /// <summary>
    /// Visits the items whose enlarged box the ray (or a box of <paramref name="extent"/> swept along it) meets within
    /// <paramref name="maxDistance"/>, nearest boxes first where the tree allows; the visitor may shorten the ray.
    /// </summary>
    public void Ray<T>(Vector3 origin, Vector3 direction, float maxDistance, Vector3 extent, ref T visitor) where T : struct, IRayVisitor
    {
        if (_root == Null) return;
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        if (!RayMeetsBox(origin, inverse, _nodes[_root].min - extent, _nodes[_root].max + extent, maxDistance, out float rootEntry)) return;
        int top = 0;
        PushRay(ref top, _root, rootEntry);
        while (top > 0)
        {
            top--;
            // A box entered beyond a hit found meanwhile cannot hold a nearer one.
            if (_entries[top] > maxDistance) continue;
            ref var n = ref _nodes[_stack[top]];
            if (n.IsLeaf)
            {
                maxDistance = visitor.Visit(n.item, maxDistance);
                continue;
            }
            int left = n.left, right = n.right;
            bool hitL = RayMeetsBox(origin, inverse, _nodes[left].min - extent, _nodes[left].max + extent, maxDistance, out float tl);
            bool hitR = RayMeetsBox(origin, inverse, _nodes[right].min - extent, _nodes[right].max + extent, maxDistance, out float tr);
            // The nearer child goes on top of the stack, so hits found there shorten the ray for the other.
            if (hitL && hitR)
            {
                if (tl <= tr) { PushRay(ref top, right, tr); PushRay(ref top, left, tl); }
                else { PushRay(ref top, left, tl); PushRay(ref top, right, tr); }
            }
            else if (hitL) PushRay(ref top, left, tl);
            else if (hitR) PushRay(ref top, right, tr);
        }
    }

    void PushRay(ref int top, int id, float entry)
    {
        if (top == _stack.Length)
        {
            Array.Resize(ref _stack, _stack.Length * 2);
            Array.Resize(ref _entries, _stack.Length);
        }
        _stack[top] = id;
        _entries[top++] = entry;
    }

    static bool RayMeetsBox(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxDistance, out float entry)
    {
        float t1 = (min.X - o.X) * inv.X, t2 = (max.X - o.X) * inv.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * inv.Y; t2 = (max.Y - o.Y) * inv.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * inv.Z; t2 = (max.Z - o.Z) * inv.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from a zero direction component with the origin on a slab face: count it as inside the slab.
        if (float.IsNaN(tmin)) tmin = 0;
        if (float.IsNaN(tmax)) tmax = maxDistance;
        entry = MathF.Max(tmin, 0);
        return tmax >= entry && entry <= maxDistance;
    }

    void Push(ref int top, int id)
    {
        if (top == _stack.Length)
        {
            Array.Resize(ref _stack, _stack.Length * 2);
            Array.Resize(ref _entries, _stack.Length);
        }
        _stack[top++] = id;
    }

    int Allocate()
    {
        if (_free == Null)
        {
            int old = _nodes.Length;
            Array.Resize(ref _nodes, old * 2);
            for (int i = old; i < _nodes.Length; i++) { _nodes[i].parent = i + 1 < _nodes.Length ? i + 1 : Null; _nodes[i].height = -1; }
            _free = old;
        }
        int id = _free;
        _free = _nodes[id].parent;
        _nodes[id].parent = _nodes[id].left = _nodes[id].right = Null;
        _nodes[id].height = 0;
        _nodes[id].item = Null;
        return id;
    }

    void Release(int id)
    {
        _nodes[id].parent = _free;
        _nodes[id].height = -1;
        _free = id;
    }

    static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return 2 * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }

    void InsertLeaf(int leaf)
    {
        if (_root == Null) { _root = leaf; _nodes[leaf].parent = Null; return; }
        var lmin = _nodes[leaf].min; var lmax = _nodes[leaf].max;
        // Walk down choosing the child whose box grows least (surface-area heuristic).
        int index = _root;
        while (!_nodes[index].IsLeaf)
        {
            ref var n = ref _nodes[index];
            float area = Area(n.min, n.max);
            float combined = Area(Vector3.Min(n.min, lmin), Vector3.Max(n.max, lmax));
            float cost = 2 * combined, inherit = 2 * (combined - area);
            float CostOf(int child)
            {
                ref var c = ref _nodes[child];
                float grown = Area(Vector3.Min(c.min, lmin), Vector3.Max(c.max, lmax));
                return c.IsLeaf ? grown + inherit : grown - Area(c.min, c.max) + inherit;
            }
            float costL = CostOf(n.left), costR = CostOf(n.right);
            if (cost < costL && cost < costR) break;
            index = costL < costR ? n.left : n.right;
        }
        int sibling = index;
        int oldParent = _nodes[sibling].parent;
        int parent = Allocate();
        _nodes[parent].parent = oldParent;
        _nodes[parent].min = Vector3.Min(lmin, _nodes[sibling].min);
        _nodes[parent].max = Vector3.Max(lmax, _nodes[sibling].max);
        _nodes[parent].height = _nodes[sibling].height + 1;
        _nodes[parent].left = sibling;
        _nodes[parent].right = leaf;
        _nodes[sibling].parent = parent;
        _nodes[leaf].parent = parent;
        if (oldParent == Null) _root = parent;
        else if (_nodes[oldParent].left == sibling) _nodes[oldParent].left = parent;
        else _nodes[oldParent].right = parent;
        Refit(_nodes[leaf].parent);
    }

    void RemoveLeaf(int leaf)
    {
        if (leaf == _root) { _root = Null; return; }
        int parent = _nodes[leaf].parent;
        int grand = _nodes[parent].parent;
        int sibling = _nodes[parent].left == leaf ? _nodes[parent].right : _nodes[parent].left;
        if (grand == Null)
        {
            _root = sibling;
            _nodes[sibling].parent = Null;
        }
        else
        {
            if (_nodes[grand].left == parent) _nodes[grand].left = sibling; else _nodes[grand].right = sibling;
            _nodes[sibling].parent = grand;
            Refit(grand);
        }
        Release(parent);
        _nodes[leaf].parent = Null;
    }

    void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            ref var n = ref _nodes[index];
            ref var l = ref _nodes[n.left];
            ref var r = ref _nodes[n.right];
            n.height = 1 + Math.Max(l.height, r.height);
            n.min = Vector3.Min(l.min, r.min);
            n.max = Vector3.Max(l.max, r.max);
            index = n.parent;
        }
    }

    // A rotation that lifts the taller grandchild when the two subtrees of a node differ in height by more than one.
    int Balance(int a)
    {
        ref var na = ref _nodes[a];
        if (na.IsLeaf || na.height < 2) return a;
        int b = na.left, c = na.right;
        int diff = _nodes[c].height - _nodes[b].height;
        if (diff > 1) return Rotate(a, c, b, rightHeavy: true);
        if (diff < -1) return Rotate(a, b, c, rightHeavy: false);
        return a;
    }

    // Lifts <paramref name="up"/> (a child of a) above a; a keeps <paramref name="other"/> and the shorter grandchild.
    int Rotate(int a, int up, int other, bool rightHeavy)
    {
        int f = _nodes[up].left, g = _nodes[up].right;
        _nodes[up].left = a;
        _nodes[up].parent = _nodes[a].parent;
        _nodes[a].parent = up;
        int upParent = _nodes[up].parent;
        if (upParent == Null) _root = up;
        else if (_nodes[upParent].left == a) _nodes[upParent].left = up;
        else _nodes[upParent].right = up;

        int tall = _nodes[f].height > _nodes[g].height ? f : g;
        int shortOne = tall == f ? g : f;
        _nodes[up].right = tall;
        if (rightHeavy) { _nodes[a].left = other; _nodes[a].right = shortOne; }
        else { _nodes[a].left = shortOne; _nodes[a].right = other; }
        _nodes[shortOne].parent = a;
        _nodes[tall].parent = up;

        ref var na = ref _nodes[a];
        na.min = Vector3.Min(_nodes[na.left].min, _nodes[na.right].min);
        na.max = Vector3.Max(_nodes[na.left].max, _nodes[na.right].max);
        na.height = 1 + Math.Max(_nodes[na.left].height, _nodes[na.right].height);
        ref var nu = ref _nodes[up];
        nu.min = Vector3.Min(_nodes[nu.left].min, _nodes[nu.right].min);
        nu.max = Vector3.Max(_nodes[nu.left].max, _nodes[nu.right].max);
        nu.height = 1 + Math.Max(_nodes[nu.left].height, _nodes[nu.right].height);
        return up;
    }

    /// <summary>The tree's height (a check that inserts keep it balanced).</summary>
    internal int Height => _root == Null ? 0 : _nodes[_root].height;
}
