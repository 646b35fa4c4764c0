using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace TQ.FwGame.Puppet;

/// <summary>How the puppet's bodies take part: active ones simulate (or follow, while alive), kinematic ones only follow, disabled ones are off.</summary>
public enum PuppetMode { Active, Kinematic, Disabled }

/// <summary>The puppet's life: alive bodies follow the animation, dead and frozen ones are let loose and drive the skeleton.</summary>
public enum PuppetState { Alive, Dead, Frozen }

/// <summary>One physical body of the puppet and the animated bone it maps to (found by name under the target root).</summary>
public sealed class Muscle
{
    public string targetName = "";
    public Rigidbody? rigidbody;
    [NonSerialized] public Transform? target;
    [NonSerialized] public Vector3 storedLocalPosition;
    [NonSerialized] public Quaternion storedLocalRotation = Quaternion.Identity;
}

/// <summary>
/// A ragdoll controller over the engine's rigid bodies: while alive (or kinematic) each muscle follows its bone after
/// the animation; dead or frozen, the muscles fall freely and the bones follow them. Its late update runs after the
/// animator's, then calls <see cref="OnPostLateUpdate"/>.
/// </summary>
[ExecutionOrder(10000)]
public sealed class PuppetMaster : Script
{
    public Transform? targetRoot;
    public Animator? targetAnimator;
    public List<Muscle> muscles = new();

    public PuppetMode mode { get; private set; } = PuppetMode.Active;
    public PuppetState state { get; private set; } = PuppetState.Alive;
    public bool initiated { get; private set; }
    public Action? OnPostLateUpdate;

    /// <summary>Maps every muscle to its bone (a muscle without one stays unmapped) and places it there.</summary>
    public void Initiate()
    {
        var root = targetRoot ?? transform.parent;
        if (!targetAnimator.IsAlive() && root is not null) targetAnimator = root.gameObject.GetComponentInChildren<Animator>(true);
        foreach (var muscle in muscles)
        {
            muscle.target = root is null ? null : FindBone(root, muscle.targetName, transform);
            if (muscle.target is null) Log.Warning($"puppet {gameObject.name}: no bone \"{muscle.targetName}\" for a muscle");
        }
        initiated = true;
        FollowTargets();
        Apply();
    }

    public void SetMode(PuppetMode value) { mode = value; Apply(); }
    public void SetState(PuppetState value) { state = value; Apply(); }

    /// <summary>Back to life at once: the bodies stop and follow the animation from this frame on.</summary>
    public void SwitchToAliveStateImmediate()
    {
        foreach (var muscle in muscles)
            if (muscle.rigidbody.IsAlive()) muscle.rigidbody!.velocity = Vector3.Zero;
        SetState(PuppetState.Alive);
        FollowTargets();
    }

    /// <summary>Off at once, without the blend out an active puppet would make.</summary>
    public void SwitchToDisabledModeImmediate() => SetMode(PuppetMode.Disabled);

    /// <summary>Keeps the mapped bones' local poses, as the animation left them.</summary>
    public void StoreTargetMappedState()
    {
        foreach (var muscle in muscles)
            if (muscle.target.IsAlive()) (muscle.storedLocalPosition, muscle.storedLocalRotation) = (muscle.target!.localPosition, muscle.target.localRotation);
    }

    /// <summary>Puts the stored poses back on the bones and the muscles on their bones.</summary>
    public void SampleTargetMappedState()
    {
        foreach (var muscle in muscles)
            if (muscle.target.IsAlive()) (muscle.target!.localPosition, muscle.target.localRotation) = (muscle.storedLocalPosition, muscle.storedLocalRotation);
        FollowTargets();
    }

    bool loose => mode == PuppetMode.Active && state != PuppetState.Alive;

    void Apply()
    {
        foreach (var muscle in muscles)
        {
            if (!muscle.rigidbody.IsAlive()) continue;
            muscle.rigidbody!.gameObject.SetActive(mode != PuppetMode.Disabled);
            muscle.rigidbody.isKinematic = !loose;
        }
    }

    void FollowTargets()
    {
        foreach (var muscle in muscles)
            if (muscle.target.IsAlive() && muscle.rigidbody.IsAlive())
                (muscle.rigidbody!.transform.position, muscle.rigidbody.transform.rotation) = (muscle.target!.position, muscle.target.rotation);
    }

    protected override void OnLateUpdate()
    {
        if (!initiated || mode == PuppetMode.Disabled) return;
        if (!loose) FollowTargets();
        else
            foreach (var muscle in muscles)
                if (muscle.target.IsAlive() && muscle.rigidbody.IsAlive())
                    (muscle.target!.position, muscle.target.rotation) = (muscle.rigidbody!.transform.position, muscle.rigidbody.transform.rotation);
        OnPostLateUpdate?.Invoke();
    }

    /// <summary>The first bone of that name under <paramref name="root"/>, outside the puppet's own objects (which share the names).</summary>
    static Transform? FindBone(Transform root, string name, Transform puppet)
    {
        if (root == puppet) return null;
        if (root.name == name) return root;
        for (int i = 0; i < root.childCount; i++)
            if (FindBone(root.GetChild(i), name, puppet) is { } found) return found;
        return null;
    }
}
