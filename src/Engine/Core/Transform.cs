using System.Numerics;

namespace Engine;

/// <summary>Placement of an object in its parent's space, and the parent-child tree.</summary>
public class Transform : Component
{
    readonly List<Transform> _children = new();
    Transform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    bool _worldDirty = true;
    bool _hasChanged = true;

    protected internal Transform() { }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> ChildList => _children;

    /// <summary>Reading the flag clears it; it is set again by any change of this placement or a parent's.</summary>
    public bool hasChanged
    {
        get { var v = _hasChanged; _hasChanged = false; return v; }
        set => _hasChanged = value;
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    public Vector3 position
    {
        get { var m = localToWorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent is null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { rotation = rot; position = pos; }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = Rotations.Euler(euler);
        if (worldSpace) rotation = q * rotation; else localRotation = _localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == _parent) return;
        // Under an object already torn down this one would be in no scene: never drawn, never destroyed with one.
        if (newParent is not null && newParent.gameObject.DestroyCompleted)
            throw new InvalidOperationException($"cannot parent {name} under {newParent.name}: it was destroyed");
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {name} under its own descendant");

        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        var go = gameObject;
        if (_parent is null) go.scene.RemoveRoot(go);
        else _parent._children.Remove(this);

        _parent = newParent;
        if (newParent is null) go.scene.AddRoot(go);
        else
        {
            newParent._children.Add(this);
            if (newParent.gameObject.scene != go.scene) go.SetSceneRecursive(newParent.gameObject.scene);
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            _localScale = SafeDivide(worldScale, parentScale);
            rotation = worldRot;
            position = worldPos;
        }
        Invalidate();
        SceneChanges.Structure++;
        OnParentChanged();
        World.Current.Lifecycle.RefreshActive(go);
    }

    /// <summary>Lets derived transforms (UI rectangles) react to a new parent.</summary>
    protected virtual void OnParentChanged() { }

    static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);

    public int GetSiblingIndex() => _parent is null ? gameObject.scene.RootList.IndexOf(gameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { gameObject.scene.MoveRoot(gameObject, index); return; }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>Finds a descendant by a child name or by a path of names "a/b/c".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>This transform and every descendant, depth first, parents before children.</summary>
    public IEnumerable<Transform> SelfAndDescendants()
    {
        var stack = new Stack<Transform>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t;
            for (int i = t._children.Count - 1; i >= 0; i--) stack.Push(t._children[i]);
        }
    }

    /// <summary>Links a fresh copy under its parent without placement changes or callbacks.</summary>
    internal void AttachUnder(Transform newParent)
    {
        var go = gameObject;
        go.scene.RemoveRoot(go);
        _parent = newParent;
        newParent._children.Add(this);
        go.ActiveInHierarchyCache = go.activeSelf && newParent.gameObject.ActiveInHierarchyCache;
        Invalidate();
    }

    // A destroyed parent tears its children down from the last one, so the search starts at the end.
    internal void RemoveChild(Transform child)
    {
        int i = _children.LastIndexOf(child);
        if (i >= 0) _children.RemoveAt(i);
        child._parent = null;
    }

    /// <summary>Takes the place, placement and children of the transform it replaces.</summary>
    internal void TakeOver(Transform old)
    {
        _parent = old._parent;
        if (_parent is not null) _parent._children[_parent._children.IndexOf(old)] = this;
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        foreach (var c in old._children) { c._parent = this; _children.Add(c); }
        old._children.Clear();
        // The renderers watching the old transform move over to this one when the index looks at them again.
        if (old.IndexedRenderers is { } watching) Graphics.RendererIndex.MarkAll(watching);
        Invalidate();
    }

    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        Invalidate();
    }

    /// <summary>Moves with every change of this placement or a parent's; caches of world shapes compare it.</summary>
    internal int Version;

    /// <summary>The renderers on this object whose boxes the culling index keeps; they hear of every move.</summary>
    internal List<Graphics.Renderer>? IndexedRenderers;

    protected void Invalidate()
    {
        _worldDirty = true;
        _hasChanged = true;
        Version++;
        SceneChanges.Placement++;
        if (IndexedRenderers is { } watching) Graphics.RendererIndex.MarkAll(watching);
        foreach (var c in _children) c.Invalidate();
    }
}
