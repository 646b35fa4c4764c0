using System.Numerics;
using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>A sphere in world space, as a visibility group tests it.</summary>
public struct BoundingSphere
{
    public Vector3 position;
    public float radius;

    public BoundingSphere(Vector3 position, float radius) { this.position = position; this.radius = radius; }
    public BoundingSphere(Vector4 packed) : this(new Vector3(packed.X, packed.Y, packed.Z), packed.W) { }
}

/// <summary>One sphere's change between visible and invisible for a group's camera.</summary>
public readonly record struct CullingGroupEvent(int index, bool isVisible, bool wasVisible)
{
    public bool hasBecomeVisible => isVisible && !wasVisible;
    public bool hasBecomeInvisible => !isVisible && wasVisible;
}

/// <summary>
/// A set of spheres tested against one camera's frustum once a frame, before the updates (so the updates draw from
/// settled sets, one frame behind the camera); each sphere that changes
/// between visible and invisible is reported to <see cref="onStateChanged"/> with its index. Every sphere starts
/// invisible, so the first test reports the visible ones. No distance bands. Disposing stops the tests.
/// </summary>
public sealed class CullingGroup : IDisposable
{
    BoundingSphere[] _spheres = [];
    bool[] _visible = [];
    int _count;

    public CullingGroup() => World.Current.GetSystem<CullingGroupList>().Add(this);

    public Camera? targetCamera { get; set; }
    public Action<CullingGroupEvent>? onStateChanged { get; set; }
    public bool isDisposed { get; private set; }

    /// <summary>The group reads the array in place each frame; a changed entry is tested at the next evaluation.</summary>
    public void SetBoundingSpheres(BoundingSphere[] spheres)
    {
        _spheres = spheres;
        if (_visible.Length < spheres.Length) Array.Resize(ref _visible, spheres.Length);
        _count = Math.Min(_count, spheres.Length);
    }

    /// <summary>How many spheres from the start of the array are tested; spheres dropped off the end forget their state.</summary>
    public void SetBoundingSphereCount(int count)
    {
        count = Math.Clamp(count, 0, _spheres.Length);
        for (int i = count; i < _count; i++) _visible[i] = false;
        _count = count;
    }

    public int boundingSphereCount => _count;

    public bool IsVisible(int index) => (uint)index < (uint)_count && _visible[index];

    /// <summary>Tests every sphere against the camera's frustum and reports the changes, in index order.</summary>
    public void Evaluate()
    {
        if (isDisposed || targetCamera is not { } camera || !camera.IsAlive()) return;
        var frustum = new Frustum(camera.worldToClipMatrix);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var s = ref _spheres[i];
            bool now = frustum.Intersects(s.position, s.radius);
            if (now == _visible[i]) continue;
            _visible[i] = now;
            onStateChanged?.Invoke(new CullingGroupEvent(i, now, !now));
        }
    }

    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        onStateChanged = null;
        targetCamera = null;
    }
}

/// <summary>The world's visibility groups, evaluated once a frame before the updates.</summary>
internal sealed class CullingGroupList
{
    readonly List<CullingGroup> _groups = new();
    readonly List<CullingGroup> _walk = new();

    public CullingGroupList() => World.Current.Hooks.BeforeUpdate.Add(Evaluate);

    public void Add(CullingGroup group) => _groups.Add(group);

    void Evaluate()
    {
        _groups.RemoveAll(static g => g.isDisposed);
        // A callback may make or dispose groups; walk a copy.
        _walk.Clear();
        _walk.AddRange(_groups);
        foreach (var g in _walk)
        {
            try { g.Evaluate(); }
            catch (Exception e) { Log.Exception(e, "visibility group callback"); }
        }
    }
}
