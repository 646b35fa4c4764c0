using System.Numerics;
using Engine;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// The effects an entity plays: each is spawned from the application's pool by its path, anchored on a bone or the
/// model root, lives for its duration (0 or less loops until stopped) and goes back to the pool when it ends, is
/// stopped or the view is cleared; <see cref="onDestroyEffect"/> hears of every release. This form starts effects
/// synchronously and anchors them locally; the mount types, fly particles and skill components come with the
/// effect view's own work.
/// </summary>
public partial class EffectView : UIPage
{
    public const string TAG = "EffectView";

    public Transform? modelRoot;
    public Transform? positionRoot;
    public TaskQueuedScheduler? modelLoader;
    public Func<string, Transform?>? getBone;
    public Func<int, string, Transform?>? getWeaponBone;
    public Action<string, long>? onDestroyEffect;
    public int renderLevel;

    public bool isFrameFreeze { get; private set; }

    /// <summary>One playing or waiting effect.</summary>
    sealed partial class EffectData
    {
        public long effectId;
        public string key = "";
        public Transform? effectTrans;
        public float delayTime;
        public float durationTime;
        public bool isLoop;
        public bool isPlaying;
        public float speed = 1;
        public bool freezeWithAnimator;
        public string assetName = "";
        public string assetPath = "";
        public string? bone;
        public Vector3 position;
        public Action<Transform>? onLoaded;
    }

    readonly List<EffectData> _effects = new();
    readonly List<EffectData> _ended = new();

    /// <summary>
    /// Stores the roots and the bone lookups and gets or adds the model root's scheduler; without a position root it
    /// takes the model root's child "positionRoot", made under this view when there is none.
    /// </summary>
    public virtual void InitEffect(Transform modelRoot, Transform? positionRoot, Func<string, Transform?>? getBone, Func<int, string, Transform?>? getWeaponBone)
    {
        this.modelRoot = modelRoot;
        this.getBone = getBone;
        this.getWeaponBone = getWeaponBone;
        modelLoader = modelRoot.gameObject.GetOrAddComponent<TaskQueuedScheduler>();
        if (positionRoot is null)
        {
            positionRoot = modelRoot.Find("positionRoot");
            if (positionRoot is null)
            {
                positionRoot = new GameObject("positionRoot").transform;
                positionRoot.SetParent(transform, false);
                positionRoot.ResetValue();
            }
        }
        this.positionRoot = positionRoot;
    }

    public int count => _effects.Count;

    /// <summary>
    /// Starts the effect the table describes ("effect"/"effectEx", "path"/"pathEx", "delay", "duration", "instanceId",
    /// "speed", "bone", "position", "isModel", "freezeWithAnimator"); <paramref name="onLoaded"/> gets its transform once
    /// it is instantiated. Gives the transform when it started at once.
    /// </summary>
    public Transform? PlayEffect(string key, LuaTable effect, Action<Transform>? onLoaded)
    {
        var name = LuaTables.Get<string?>(effect, "effectEx", null) ?? LuaTables.Get<string?>(effect, "effect", null);
        var path = LuaTables.Get<string?>(effect, "pathEx", null) ?? LuaTables.Get<string?>(effect, "path", null);
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(path))
        {
            GameLog.LogError(TAG, $"Effect resources data error! {{{name}, {path}}}");
            return null;
        }
        float duration = LuaTables.Get(effect, "duration", 0f);
        var data = new EffectData
        {
            key = key,
            effectId = LuaTables.Get(effect, "instanceId", 0L),
            delayTime = LuaTables.Get(effect, "delay", 0f),
            durationTime = duration,
            isLoop = duration <= 0,
            speed = LuaTables.Get(effect, "speed", 1f),
            freezeWithAnimator = LuaTables.Get(effect, "freezeWithAnimator", false),
            assetName = name,
            assetPath = LuaTables.Get(effect, "isModel", false) ? path + ".prefab" : "effect/prefabs/" + path + ".prefab",
            bone = LuaTables.Get<string?>(effect, "bone", null),
            position = LuaTables.Get(effect, "position", Vector3.Zero),
            onLoaded = onLoaded,
        };
        ReadSkillEffectData(data, effect);
        _effects.Add(data);
        if (data.delayTime > 0) return null;
        Start(data);
        return data.effectTrans;
    }

    void Start(EffectData data)
    {
        data.isPlaying = true;
        var go = AppFacade.resManager?.SpawnGameObject(data.assetName, data.assetPath);
        if (go is null)
        {
            GameLog.LogWarning("effectTrans is null," + data.key);
            return;
        }
        var anchor = (data.bone is { Length: > 0 } ? getBone?.Invoke(data.bone) : null) ?? modelRoot ?? transform;
        var t = go.transform;
        t.SetParent(anchor, false);
        t.localRotation = Quaternion.Identity;
        t.localPosition = data.position;
        data.effectTrans = t;
        ConfigureSkillEffect(data, t);
        var callback = data.onLoaded;
        data.onLoaded = null;
        callback?.Invoke(t);
    }

    protected override void OnUpdate()
    {
        float dt = Time.deltaTime;
        foreach (var data in _effects)
        {
            if (isFrameFreeze && data.freezeWithAnimator) continue;
            if (!data.isPlaying)
            {
                data.delayTime -= dt;
                if (data.delayTime <= 0) Start(data);
                continue;
            }
            if (data.isLoop && !CountsDownWhileLooping(data)) continue;
            data.durationTime -= dt * data.speed;
            if (data.durationTime <= 0) _ended.Add(data);
        }
        if (_ended.Count == 0) return;
        foreach (var data in _ended) Release(data, force: false);
        _ended.Clear();
    }

    void Release(EffectData data, bool force)
    {
        if (!force && DelayClose(data)) return;
        if (!_effects.Remove(data)) return;
        if (data.effectTrans.IsAlive()) AppFacade.resManager?.DespawnGameObject(data.effectTrans!.gameObject);
        data.effectTrans = null;
        data.luaTable = null;
        onDestroyEffect?.Invoke(data.key, data.effectId);
    }

    void ReleaseWhere(Func<EffectData, bool> match, bool force)
    {
        foreach (var data in _effects) if (match(data)) _ended.Add(data);
        foreach (var data in _ended) Release(data, force);
        _ended.Clear();
    }

    public void StopEffect(string key) => ReleaseWhere(d => d.key == key, force: false);

    public void StopEffectById(long id) => ReleaseWhere(d => d.effectId == id, force: false);

    public void DestroyAllEffect() => ReleaseWhere(static _ => true, force: true);

    public Transform? GetEffect(long instanceId) => _effects.Find(d => d.effectId == instanceId)?.effectTrans;

    public Transform? GetEffectByKey(string key) => _effects.Find(d => d.key == key)?.effectTrans;

    public virtual void HideEffect() => SetEffectsActive(false);

    public virtual void ShowEffect() => SetEffectsActive(true);

    void SetEffectsActive(bool active)
    {
        foreach (var data in _effects)
        {
            if (data.effectTrans.IsAlive()) data.effectTrans!.gameObject.SetActive(active);
            else if (data.isPlaying) GameLog.LogWarning("EffectTrans Not Exits:" + data.key);
        }
    }

    public void SetEffectRenderLevel(int level) => renderLevel = level;

    public void FrameFreeze(float duration) { }

    public void StartFrameFreeze() => isFrameFreeze = true;

    public void StopFrameFreeze() => isFrameFreeze = false;

    public void UpdateParticlesFlyInfo(long instanceId, LuaTable? info) { }

    public const float MaxShowEffectSeconds = 5f;

    /// <summary>The longest remaining time of the live effects that end by themselves, at most 5 s; 5 while one has not started.</summary>
    public float GetShowEffectMaxDurationTime()
    {
        float longest = 0;
        foreach (var data in _effects)
        {
            if (data.isLoop) continue;
            if (!data.isPlaying) return MaxShowEffectSeconds;
            longest = MathF.Max(longest, data.durationTime);
        }
        return MathF.Min(longest, MaxShowEffectSeconds);
    }

    /// <summary>The playing effects move under the entity's position root, keeping their world position, at unit scale.</summary>
    public void SetShowEffectParentToPositionRoot()
    {
        if (positionRoot is null) return;
        foreach (var data in _effects)
        {
            if (!data.effectTrans.IsAlive()) continue;
            data.effectTrans!.SetParent(positionRoot, true);
            data.effectTrans.localScale = Vector3.One;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DestroyAllEffect();
    }
}
