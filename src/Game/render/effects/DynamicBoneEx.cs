using Engine;

namespace TQ.FwGame;

/// <summary>
/// The program's own spring chain: switched off when it wakes (its container switches it on), it knows its bone count
/// (the first-child chain below its root) and can take over another chain's settings, rebinding that chain's exclusions
/// and reference object to the objects of the same names under its own transform. Colliders are not copied: they
/// belong to the other model.
/// </summary>
public sealed class DynamicBoneEx : SpringBone
{
    int _bonesCount;
    bool _started;

    protected override void OnWake() => enabled = false;

    protected override void OnStart()
    {
        _started = true;
        base.OnStart();
    }

    public int DynamicBonesCount => _bonesCount;

    public void SetRoot(Transform? chainRoot)
    {
        root = chainRoot;
        _bonesCount = chainRoot is null ? 0 : GetChildDynamicBonesCount(chainRoot);
        if (_started) Build();
    }

    /// <summary>0 when <paramref name="chainRoot"/> has no child, else 1 plus the count of its first child.</summary>
    public static int GetChildDynamicBonesCount(Transform chainRoot)
    {
        int count = 0;
        for (var t = chainRoot; t.childCount > 0; t = t.GetChild(0)) count++;
        return count;
    }

    public void Copy(SpringBone other)
    {
        exclusions = new List<Transform>();
        foreach (var excluded in other.exclusions)
            if (excluded.IsAlive() && FindByName(transform, excluded.name) is { } found) exclusions.Add(found);
        referenceObject = other.referenceObject.IsAlive() ? FindByName(transform, other.referenceObject!.name) : null;
        stiffness = other.stiffness;
        damping = other.damping;
        gravity = other.gravity;
        force = other.force;
        radius = other.radius;
        distantDisable = other.distantDisable;
        distanceToObject = other.distanceToObject;
        SetRoot(transform);
    }

    static Transform? FindByName(Transform under, string name)
    {
        if (under.name == name) return under;
        for (int i = 0; i < under.childCount; i++)
            if (FindByName(under.GetChild(i), name) is { } found) return found;
        return null;
    }
}
