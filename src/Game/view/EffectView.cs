using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Effects;
using NLua;
using Platform.Lua;
using Platform.Pools;
using Framework;
using TQ.Core;
using TQ.Entites;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// Plays, places, times and stops the effects Lua asks an entity for. Each effect is one <see cref="EffectData"/>
/// record owning its Lua table; it comes from the shared spawn pool at once or, with "isAsync", from an
/// <see cref="EffectLoadTask"/> on the model's load queue. Each frame the records count their delay and duration
/// (frozen records stand still during hit-stop); ended records are swapped to the back and cut off, so the live
/// records keep their identity but not their order.
/// </summary>
public partial class EffectView : UIPage
{
    public const string TAG = "EffectView";
    public const string EFF_PREFIX = "effect/prefabs/";
    public const string EFF_POSTFIX = ".prefab";
    public const string EFF_LOW = "_low";
    public const string EFF_MID = "_mid";
    public const string weaponHangEffectBoneName = "Hp_Effect_Hang";
    public const string weaponHangTopEffectBoneName = "Hp_Effect_Hang_Top";
    public const string weaponHangCenterEffectBoneName = "Hp_Effect_Hang_Center";
    public const string weaponHangBottomEffectBoneName = "Hp_Effect_Hang_Bottom";

    /// <summary>The longest time a dying entity waits for its effects.</summary>
    public const float MaxShowEffectSeconds = 5f;

    public enum EffectMountType
    {
        Local = 0, FollowBone = 1, FollowPosition = 2, FollowPositionAndRotation = 3, World = 4, Camera = 5,
        FollowBoneHeight = 6, UICamera = 7, HangWeapon = 8, HangTarget = 9, HangWeapon_Top = 10, HangWeapon_Center = 11,
        HangWeapon_Bottom = 12,
    }

    /// <summary>A classification the scripts use; the view does not branch on it.</summary>
    public enum EffectType
    {
        normal = 0, fly = 1, creation = 2, buff = 3, hit = 4, screen = 5, warn = 6, flyDest = 7, heal = 8, changeAtk = 9,
        weaponEffect = 10, zhangxinlei = 11, heilongbo = 12, pilihuixuanzhan = 13, youhun = 14,
    }

    /// <summary>One waiting, playing or dead effect.</summary>
    public sealed class EffectData
    {
        public long effectId;
        public string key = "";
        public LuaTable? luaTable;
        public Transform? effectTrans;
        public bool isNewInstance;
        public bool isPlaying;
        public bool isScraped;
        public bool freezeWithAnimator = true;
        public float delayTime;
        public bool isLoop;
        public float durationTime;
        public float currentSpeed = 1;
        public float defaultSpeed = 1;
        public int mountType;
        public EffectLoadTask? loadTask;
        public bool isAsync;
        public Action<Transform>? asyncCallBack;
        public Action<Transform>? delayAsyncCallBack;
        public DelayCloseEffect? delayCloseEffect;

        /// <summary>Pool key and name of the effect, read once from the table.</summary>
        internal string assetPath = "", assetName = "";
    }

    public int renderLevel = 1;
    public Transform? modelRoot;
    public Transform? positionRoot;
    public readonly List<EffectData> effects = new();
    public bool isInFrameFreeze;
    public Routine? frameFreezeRoutine;
    public Action<string, long>? onDestroyEffect;
    public Func<string, Transform?>? getBone;
    public Func<int, string, Transform?>? getWeaponBone;
    public TaskQueuedScheduler? modelLoader;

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
                positionRoot.localPosition = Vector3.Zero;
                positionRoot.localRotation = Quaternion.Identity;
            }
        }
        this.positionRoot = positionRoot;
    }

    public int count => effects.Count;

    // ---- playing ----

    /// <summary>
    /// Starts the effect the table describes; gives its transform when it started at once and synchronously.
    /// The record owns the table from here on and disposes it when it dies.
    /// </summary>
    public Transform? PlayEffect(string key, LuaTable effect, Action<Transform>? asyncCallBack)
    {
        if (LuaTables.Get(effect, "isNoNeedNewCreate", false))
            foreach (var e in effects)
                if (!e.isScraped && e.isPlaying && !string.IsNullOrEmpty(e.key) && e.key == key) return e.effectTrans;
        float duration = LuaTables.Get(effect, "duration", 0f);
        var data = new EffectData
        {
            key = key,
            luaTable = effect,
            delayTime = LuaTables.Get(effect, "delay", 0f),
            durationTime = duration,
            isLoop = duration <= 0,
            effectId = LuaTables.Get(effect, "instanceId", 0L),
            isAsync = LuaTables.Get(effect, "isAsync", false),
            defaultSpeed = LuaTables.Get(effect, "speed", 1f),
            freezeWithAnimator = LuaTables.Get(effect, "freezeWithAnimator", false),
            mountType = LuaTables.Get(effect, "mountType", 0),
            asyncCallBack = asyncCallBack,
        };
        data.currentSpeed = data.freezeWithAnimator && isInFrameFreeze ? 0 : data.defaultSpeed;
        effects.Add(data);
        if (!IsAboutZero(data.delayTime)) return null;
        return StartEffect(data);
    }

    static bool IsAboutZero(float v) => MathF.Abs(v) < 1e-6f;

    /// <summary>Starts a record whose delay is over; gives the transform of a synchronous start.</summary>
    Transform? StartEffect(EffectData data)
    {
        // A record that cannot start is said once and given up, not tried again every frame.
        if (!ResolvePath(data))
        {
            DestroyEffect(data, false);
            return null;
        }
        if (data.isAsync)
        {
            StartAsync(data);
            return null;
        }
        StartSync(data);
        var t = data.effectTrans;
        if (t.IsAlive()) RunCallbacks(data, t!);
        return t;
    }

    static void RunCallbacks(EffectData data, Transform t)
    {
        var first = data.asyncCallBack;
        data.asyncCallBack = null;
        first?.Invoke(t);
        var second = data.delayAsyncCallBack;
        data.delayAsyncCallBack = null;
        second?.Invoke(t);
    }

    /// <summary>The pool key from "effectEx"/"effect" and "pathEx"/"path"; a path that steps outside the assets is refused.</summary>
    bool ResolvePath(EffectData data)
    {
        if (data.assetPath.Length > 0) return true;
        var table = data.luaTable;
        string? name = null, path = null;
        if (table is not null)
        {
            name = LuaTables.Get<string?>(table, "effectEx", null) ?? LuaTables.Get<string?>(table, "effect", null);
            path = LuaTables.Get<string?>(table, "pathEx", null) ?? LuaTables.Get<string?>(table, "path", null);
        }
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(path))
        {
            GameLog.LogError(TAG, $"Effect resources data error! {{{name}, {path}}}");
            return false;
        }
        var assetPath = table is not null && LuaTables.Get(table, "isModel", false) ? path + EFF_POSTFIX : EFF_PREFIX + path + EFF_POSTFIX;
        if (!AssetPath.IsSafe(assetPath, TAG)) return false;
        (data.assetPath, data.assetName) = (assetPath, name);
        return true;
    }

    void StartSync(EffectData data)
    {
        data.isNewInstance = data.luaTable is { } table && LuaTables.Get(table, "createNewInstance", false);
        data.isPlaying = true;
        var instance = LoadEffect(data.assetName, data.assetPath);
        if (!instance.IsAlive())
        {
            GameLog.LogWarning("effectTrans is null," + data.key);
            DestroyEffect(data, false);
            return;
        }
        if (data.isNewInstance) instance = PrivateCopy(instance!);
        Place(data, instance!);
    }

    /// <summary>A copy of its own in place of the pooled instance, which goes back to the pool at once.</summary>
    static Transform PrivateCopy(Transform pooled)
    {
        var copy = Instantiate(pooled.gameObject).transform;
        Despawn(pooled);
        return copy;
    }

    static void Despawn(Transform instance)
    {
        if (AppFacade.spawnPool is { } pool && pool.IsAlive()) pool.Despawn(instance);
    }

    /// <summary>An instance from the spawn pool, its template pool made on first use from the loaded asset.</summary>
    public virtual Transform? LoadEffect(string name, string path)
    {
        var pool = AppFacade.spawnPool;
        if (!pool.IsAlive()) return null;
        if (!pool!.HasPrefabPool(path))
        {
            if (AppFacade.resManager is not { } resources) return null;
            var request = resources.LoadAsset(path, typeof(Asset), -1);
            var res = request.res;
            if (res is not EngineObject)
            {
                request.Dispose();
                GameLog.LogError("load ab fail:" + path);
                return null;
            }
            if (res is not Prefab template)
            {
                request.Dispose();
                GameLog.LogError(string.Format("LoadEffect failed {0} path:{1}!", name, path));
                return null;
            }
            pool.CreatePrefabPool(new PrefabPool(template, path) { loadRequest = request, preloadAmount = 0 });
        }
        return pool.Spawn(path);
    }

    void StartAsync(EffectData data)
    {
        if (!modelLoader.IsAlive()) modelLoader = (modelRoot ?? transform).gameObject.GetOrAddComponent<TaskQueuedScheduler>();
        data.isPlaying = true;
        var task = new EffectLoadTask(data.assetPath, data.assetName);
        data.loadTask = task;
        modelLoader!.PushTask(task, static t => t is EffectLoadTask { isDestroy: false }, null);
        modelLoader.PushAction(() => OnAsyncLoaded(data, task));
    }

    void OnAsyncLoaded(EffectData data, EffectLoadTask task)
    {
        if (data.loadTask != task || task.isDestroy || !task.modelObj.IsAlive()) return;
        var instance = task.modelObj!.transform;
        data.isNewInstance = data.luaTable is { } table && LuaTables.Get(table, "createNewInstance", false);
        if (data.isNewInstance) instance = Instantiate(instance.gameObject).transform;
        Place(data, instance);
        instance.gameObject.SetActive(true);
        RunCallbacks(data, instance);
    }

    // ---- stopping ----

    public void StopEffect(string key)
    {
        for (int i = 0; i < effects.Count; i++)
            if (!effects[i].isScraped && effects[i].key == key) DestroyEffect(effects[i], false);
        Compact();
    }

    public void StopEffectById(long id)
    {
        for (int i = 0; i < effects.Count; i++)
            if (!effects[i].isScraped && effects[i].effectId == id) DestroyEffect(effects[i], false);
        Compact();
    }

    public void DestroyAllEffect()
    {
        for (int i = 0; i < effects.Count; i++)
            if (!effects[i].isScraped) DestroyEffect(effects[i], true);
        effects.Clear();
    }

    /// <summary>
    /// Ends a record. Without force, a delayed-close component that has not closed yet closes its meshes and gives
    /// the effect its close time; otherwise the instance goes (a private copy is destroyed, a pooled one returns),
    /// the load task ends, Lua hears of it and the record's table is disposed.
    /// </summary>
    void DestroyEffect(EffectData data, bool isForceDestroy)
    {
        var close = data.delayCloseEffect;
        if (!isForceDestroy && close.IsAlive() && !close!.isSetDelay && close.delayCloseTime > 0)
        {
            data.durationTime = close.delayCloseTime;
            close.CloseMesh();
            return;
        }
        var t = data.effectTrans;
        if (t.IsAlive())
        {
            if (data.isNewInstance) Destroy(t!.gameObject);
            else
            {
                t!.ChangeLayersRecursively(DefaultLayer);
                if (data.loadTask is null) Despawn(t);
            }
        }
        data.effectTrans = null;
        data.loadTask?.Destroy();
        data.loadTask = null;
        data.isScraped = true;
        data.isPlaying = false;
        onDestroyEffect?.Invoke(data.key, data.effectId);
        data.luaTable?.Dispose();
        data.luaTable = null;
    }

    /// <summary>Dead records at the front swap with the last live ones; the dead tail is cut off.</summary>
    void Compact()
    {
        int front = 0, back = effects.Count - 1;
        while (front <= back)
        {
            if (!effects[front].isScraped) { front++; continue; }
            while (back > front && effects[back].isScraped) back--;
            if (back <= front) break;
            (effects[front], effects[back]) = (effects[back], effects[front]);
            front++;
            back--;
        }
        int live = 0;
        while (live < effects.Count && !effects[live].isScraped) live++;
        if (live < effects.Count) effects.RemoveRange(live, effects.Count - live);
    }

    // ---- per frame ----

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!modelRoot.IsAlive() || !positionRoot.IsAlive()) return;
        positionRoot!.position = modelRoot!.position;
        float dt = Time.deltaTime;
        for (int i = 0; i < effects.Count; i++) UpdateEffect(effects[i], dt);
        Compact();
    }

    void UpdateEffect(EffectData data, float dt)
    {
        if (data.isScraped) return;
        float step = data.currentSpeed == 0 ? 0 : dt;
        if (data.isPlaying)
        {
            if (data.isLoop && !(data.delayCloseEffect is { } close && close.IsAlive() && close.delayInnoreLoop && close.isSetDelay)) return;
            data.durationTime -= step;
            if (data.durationTime <= 0) DestroyEffect(data, false);
            return;
        }
        data.delayTime -= step;
        if (data.delayTime <= 0) StartEffect(data);
    }

    // ---- lookups ----

    public Transform? GetEffect(long id)
    {
        foreach (var e in effects)
            if (!e.isScraped && e.effectId == id) return e.effectTrans;
        return null;
    }

    public Transform? GetEffectByKey(string key)
    {
        foreach (var e in effects)
            if (!e.isScraped && e.key == key) return e.effectTrans;
        return null;
    }

    // ---- hiding ----

    /// <summary>The mount types that hide with the entity and show with it again.</summary>
    static bool HidesWithEntity(int mountType) => mountType is >= 0 and <= 3 or >= 8 and <= 12;

    public virtual void HideEffect() => SetShown(false);

    /// <summary>Shows the same mount types <see cref="HideEffect"/> hid, <see cref="EffectMountType.Local"/> included.</summary>
    public virtual void ShowEffect() => SetShown(true);

    void SetShown(bool shown)
    {
        foreach (var e in effects)
        {
            if (e.isScraped || !HidesWithEntity(e.mountType)) continue;
            if (e.effectTrans.IsAlive()) e.effectTrans!.gameObject.SetActive(shown);
            else GameLog.LogWarning("EffectTrans Not Exits:" + e.key);
        }
    }

    public void SetEffectRenderLevel(int level)
    {
        if (level == renderLevel) return;
        if (level == 3 || renderLevel == 3) AppFacade.spawnPool?.ClearUnusedPrefabPools();
        renderLevel = level;
    }

    /// <summary>5 while an effect has not started yet, else the longest positive time left of the effects that end by themselves; at most 5.</summary>
    public float GetShowEffectMaxDurationTime()
    {
        float longest = 0;
        foreach (var e in effects)
        {
            if (e.isScraped) continue;
            if (!e.isPlaying) return MaxShowEffectSeconds;
            if (!e.isLoop && e.durationTime > longest) longest = e.durationTime;
        }
        return MathF.Min(longest, MaxShowEffectSeconds);
    }

    /// <summary>
    /// Moves every live effect under the position root, keeping its world position, at unit scale, so it stays when
    /// the model goes; an effect still loading moves when it arrives.
    /// </summary>
    public void SetShowEffectParentToPositionRoot()
    {
        if (!positionRoot.IsAlive()) return;
        foreach (var e in effects)
        {
            if (e.isScraped) continue;
            if (e.effectTrans.IsAlive()) MoveToPositionRoot(e.effectTrans!);
            else e.delayAsyncCallBack = MoveToPositionRoot;
        }
    }

    void MoveToPositionRoot(Transform t)
    {
        if (!positionRoot.IsAlive()) return;
        t.SetParent(positionRoot, true);
        t.localScale = Vector3.One;
    }

    // ---- hit-stop ----

    public bool FrameFreeze(float duration)
    {
        if (!isActiveAndEnabled) return true;
        if (frameFreezeRoutine is not null) StopRoutine(frameFreezeRoutine);
        frameFreezeRoutine = gameObject.activeInHierarchy ? StartRoutine(FreezeFor(duration)) : null;
        return true;
    }

    IEnumerator FreezeFor(float duration)
    {
        StartFrameFreeze();
        yield return new WaitSeconds(duration);
        StopFrameFreeze();
        frameFreezeRoutine = null;
    }

    public void StartFrameFreeze()
    {
        isInFrameFreeze = true;
        foreach (var e in effects)
            if (e.freezeWithAnimator) e.currentSpeed = 0;
    }

    public void StopFrameFreeze()
    {
        foreach (var e in effects)
            if (e.freezeWithAnimator) e.currentSpeed = e.defaultSpeed;
        isInFrameFreeze = false;
    }

    // ---- paths ----

    /// <summary>The path as given: effects have no per-quality folders.</summary>
    public static string GetRealEffectPath(string path, string name) => path;

    public static string Add_low(string path) => path.Contains(EFF_POSTFIX) ? path.Replace(EFF_POSTFIX, EFF_LOW + EFF_POSTFIX) : path + EFF_LOW;

    public static string Add_mid(string path) => path.Contains(EFF_POSTFIX) ? path.Replace(EFF_POSTFIX, EFF_MID + EFF_POSTFIX) : path + EFF_MID;

    /// <summary>The ground height under a point, for the effects that move over the map.</summary>
    public static float GetMapHeightFunc(float x, float y, float z) => GlobalGenerator.mapCfgMgr?.GetHeight(x, y, z) ?? y;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DestroyAllEffect();
    }
}
