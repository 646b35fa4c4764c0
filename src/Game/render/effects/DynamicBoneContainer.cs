using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.FwGame;

/// <summary>
/// Switches the spring chains of one model on only while it is worth it: the model is drawn, nearer to the main camera
/// than <see cref="disableDistance"/>, and switching it on keeps the chains' bones on in the whole scene within
/// <see cref="maxBoneCount"/>; otherwise they are off. The chains are held under keys ("physique", a part's key, a
/// part's key and a sub-model index) and replacing a key's array switches the old ones off. The check runs at most
/// every 0.2 s of real time, whatever the frame rate, and at once when the model starts or stops being drawn. The budget
/// counts only when switching on: a model that is on stays on when others come near. Visibility is heard from every
/// renderer of the model (an empty renderer on the root would never be drawn here, so it could not tell).
/// </summary>
public sealed class DynamicBoneContainer : Script
{
    /// <summary>The containers and the bones they have on, per engine world: a static set would outlive its world.</summary>
    sealed class Shared
    {
        public int allActive;
        public readonly HashSet<DynamicBoneContainer> set = new();
        public int maxBoneCount = 5;
        public float disableDistance = 30;
    }

    static Shared Scene => World.Current.GetSystem<Shared>();

    public const float CheckInterval = 0.2f;

    public static int sAllActiveDynamicBonesCount => Scene.allActive;
    public static IReadOnlyCollection<DynamicBoneContainer> sDynamicBonesContainerSet => Scene.set;
    public static int maxBoneCount { get => Scene.maxBoneCount; set => Scene.maxBoneCount = value; }
    public static float disableDistance { get => Scene.disableDistance; set => Scene.disableDistance = value; }

    public readonly Dictionary<string, SpringBone?[]> dbDic = new(StringComparer.Ordinal);
    public int activeDynamicBonesCount;
    public bool mIsVisible;
    public bool mIsActive;
    public bool mIsEnable;
    public float mDistanceToTarget = float.MaxValue;
    public Transform? distantTarget;
    public float mTime;

    readonly List<Renderer> _watched = new();
    readonly HashSet<Renderer> _drawn = new(ReferenceEqualityComparer.Instance);
    Action<Renderer, Camera>? _onVisible;
    Action<Renderer>? _onInvisible;

    protected override void OnWake()
    {
        Scene.set.Add(this);
        if (Camera.main is { } main) distantTarget = main.transform;
        _onVisible = (r, _) => { if (_drawn.Add(r) && _drawn.Count == 1) OnBecameVisible(); };
        _onInvisible = r => { if (_drawn.Remove(r) && _drawn.Count == 0) OnBecameInvisible(); };
        WatchRenderers();
    }

    /// <summary>Listens to every renderer of the model now; the avatar loader calls it after each piece it attaches.</summary>
    public void WatchRenderers()
    {
        foreach (var r in _watched)
        {
            r.becameVisible -= _onVisible;
            r.becameInvisible -= _onInvisible;
        }
        _watched.Clear();
        _watched.AddRange(gameObject.GetComponentsInChildren<Renderer>(true));
        _drawn.RemoveWhere(r => !_watched.Contains(r));
        foreach (var r in _watched)
        {
            r.becameVisible += _onVisible;
            r.becameInvisible += _onInvisible;
        }
        if (_drawn.Count == 0 && mIsVisible) OnBecameInvisible();
    }

    // A change of visibility checks at once: with the 0.2 s wait a check made earlier in the same frame would hold
    // an undrawn model's chains on for another interval, longer than 0.2 s at a low frame rate.
    public void OnBecameVisible()
    {
        mIsVisible = true;
        mTime = float.NegativeInfinity;
        UpdateState();
    }

    public void OnBecameInvisible()
    {
        mIsVisible = false;
        mTime = float.NegativeInfinity;
        UpdateState();
    }

    public void AddBoneArray(string key, SpringBone?[] bones)
    {
        if (dbDic.TryGetValue(key, out var old))
            foreach (var bone in old)
                if (bone.IsAlive()) bone!.enabled = false;
        dbDic[key] = bones;
        CalculateDynamicBonesCount();
        EnableDynamicBones(mIsEnable);
    }

    public void CalculateDynamicBonesCount()
    {
        int count = 0;
        foreach (var bones in dbDic.Values)
            foreach (var bone in bones)
                if (bone.IsAlive()) count += BoneCount(bone!);
        activeDynamicBonesCount = count;
    }

    /// <summary>A chain of ours knows its count; any other chain is counted from its root the same way.</summary>
    static int BoneCount(SpringBone bone) =>
        bone is DynamicBoneEx own ? own.DynamicBonesCount : DynamicBoneEx.GetChildDynamicBonesCount(bone.root ?? bone.transform);

    public void EnableDynamicBones(bool enable)
    {
        mIsEnable = enable;
        foreach (var bones in dbDic.Values)
            foreach (var bone in bones)
                if (bone.IsAlive()) bone!.enabled = enable;
        CalculateAllActiveDynamicBonesCount();
    }

    public int GetActiveDynamicBonesCount() => mIsEnable ? activeDynamicBonesCount : 0;

    /// <summary>Recounts the bones switched on in the whole scene (an instance call, as the scripts make it).</summary>
    public void CalculateAllActiveDynamicBonesCount()
    {
        var scene = Scene;
        int total = 0;
        foreach (var container in scene.set) total += container.GetActiveDynamicBonesCount();
        scene.allActive = total;
    }

    protected override void OnUpdate() => UpdateState();

    public void UpdateState()
    {
        float now = Time.realtimeSinceStartup;
        if (now - mTime < CheckInterval || !distantTarget.IsAlive()) return;
        mTime = now;
        float d = Vector3.Distance(transform.position, distantTarget!.position);
        mDistanceToTarget = d;
        bool near = d < disableDistance;
        mIsActive = near;
        if (mIsVisible)
        {
            if (near == mIsEnable) return;
            if (near)
            {
                if (activeDynamicBonesCount + sAllActiveDynamicBonesCount <= maxBoneCount) EnableDynamicBones(true);
            }
            else EnableDynamicBones(false);
        }
        else if (mIsEnable) EnableDynamicBones(false);
    }

    protected override void OnDestroyed()
    {
        foreach (var r in _watched)
        {
            r.becameVisible -= _onVisible;
            r.becameInvisible -= _onInvisible;
        }
        _watched.Clear();
        _drawn.Clear();
        Scene.set.Remove(this);
        CalculateAllActiveDynamicBonesCount();
    }
}
