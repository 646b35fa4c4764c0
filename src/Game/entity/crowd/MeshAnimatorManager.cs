using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using NLua;
using Platform.Lua;
using Framework;
using TQ.BT;
using TQ.Core;
using TQ.Mgr;
using TQ.Utility;

namespace TQ.Mowing;

/// <summary>
/// Crowd ("mowing") mode: monsters the scripts spawn by id and model through numbered hub messages, animated by
/// baked clips and run by one shared behaviour tree once a frame (a slow frame that runs many physics steps still
/// ticks the crowd once, with the frame's delta), answering creation, taps, attacks and removal with hub messages of
/// their own. A singleton on its own object kept across scenes; the scripts call
/// <see cref="Init"/> once, which builds the tree and listens to the messages 35, 37, 38, 39 and 9527.
/// </summary>
public sealed class MeshAnimatorManager : Script
{
    public const string ObjectName = "mowingma";
    public const string TemplatePath = "character/{0}/{1}.prefab";
    public const int WarmModel = 35102;
    public const float PickDistance = 1000;

    static MeshAnimatorManager? instance;
    static World? _world;
    public static readonly List<Monster> monsters = new(200);
    public static readonly List<MAnimator> animators = new(200);

    [NonSerialized] public int lay;
    [NonSerialized] public Ray ray;
    [NonSerialized] public RaycastHit hit;
    [NonSerialized] public MAnimator? ma;
    [NonSerialized] public Monster? tempm;
    [NonSerialized] public float t;
    [NonSerialized] public GameObject? root;
    static Transform? player;
    [NonSerialized] public bool inmap;
    [NonSerialized] public bool init;
    [NonSerialized] public BTree? tree;
    [NonSerialized] public readonly Dictionary<long, MowAttr> attrs = new();
    [NonSerialized] public CapsuleCollider[] ccs = [];
    [NonSerialized] public long gbid;

    readonly global::Game.util.MCallback<LuaTable> _create, _hit, _die, _remove, _leave;

    public MeshAnimatorManager()
    {
        _create = OnCreate;
        _hit = OnHit;
        _die = OnDie;
        _remove = OnRemove;
        _leave = OnLeaveMap;
    }

    /// <summary>The manager, made on first use on a new object "mowingma".</summary>
    public static MeshAnimatorManager Instance
    {
        get
        {
            if (!instance.IsAlive() || !ReferenceEquals(_world, World.Current))
            {
                // The lists and the player belong to the engine that made the manager; a new engine starts afresh.
                monsters.Clear();
                animators.Clear();
                player = null;
                _world = World.Current;
                instance = new GameObject(ObjectName).AddComponent<MeshAnimatorManager>();
            }
            return instance!;
        }
    }

    /// <summary>
    /// The local player's transform that crowd monsters run at and face; its child "PlayerBody" is taken when it has
    /// one. A creation takes the local player (<c>EntityMainPlayer.p</c>) when none is set, and the scripts may set
    /// it; until there is one, monsters stay where they spawn.
    /// </summary>
    public static Transform? Player
    {
        get => player.IsAlive() && World.HasCurrent && ReferenceEquals(_world, World.Current) ? player : null;
        set => player = value is not null && value.Find("PlayerBody") is { } body ? body : value;
    }

    internal static Transform? PlayerBody => Player;

    /// <summary>Builds the tree, listens to the scripts' messages and keeps the manager across scenes; later calls do nothing.</summary>
    public void Init()
    {
        if (init) return;
        inmap = false;
        init = true;
        lay = CrowdLayer.Register();
        attrs.Clear();
        tree = CrowdTree.Build();
        Messager.AddLuaTable(Messager.CROWD_CREATE, _create);
        Messager.AddLuaTable(Messager.CROWD_HIT, _hit);
        Messager.AddLuaTable(Messager.CROWD_DIED, _die);
        Messager.AddLuaTable(Messager.CROWD_DESTROY, _remove);
        Messager.AddLuaTable(Messager.LEAVE_MAP, _leave);
        EngineObject.KeepAcrossScenes(gameObject);
        if (ResourceManager.Instantiate(TemplatePath2(WarmModel)) is { } warm)
        {
            var animator = warm.GetComponent<MAnimator>() ?? warm.AddComponent<MAnimator>();
            animator.transform.SetParent(transform, false);
            warm.name = "temp_" + WarmModel.ToString(CultureInfo.InvariantCulture);
            warm.SetActive(false);
        }
        ccs = new CapsuleCollider[2];
    }

    static string TemplatePath2(long model) => string.Format(CultureInfo.InvariantCulture, TemplatePath, model, model);

    protected override void OnDestroyed()
    {
        if (!init) return;
        Messager.RemoveLuaTable(Messager.CROWD_CREATE, _create);
        Messager.RemoveLuaTable(Messager.CROWD_HIT, _hit);
        Messager.RemoveLuaTable(Messager.CROWD_DIED, _die);
        Messager.RemoveLuaTable(Messager.CROWD_DESTROY, _remove);
        Messager.RemoveLuaTable(Messager.LEAVE_MAP, _leave);
        monsters.Clear();
        animators.Clear();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    void OnCreate(LuaTable table)
    {
        long id = LuaTables.Get(table, "id", 0L);
        int modelId = LuaTables.Get(table, "modelId", 0);
        float x = LuaTables.Get(table, "x", 0f), y = LuaTables.Get(table, "y", 0f), z = LuaTables.Get(table, "z", 0f);
        float w = LuaTables.Get(table, "w", 0f);
        if (!attrs.ContainsKey(modelId))
        {
            var values = new int[MowAttr.Keys.Length];
            for (int i = 0; i < values.Length; i++) values[i] = LuaTables.Get(table, MowAttr.Keys[i], 0);
            attrs[modelId] = new MowAttr(values);
        }
        Create(id, modelId, new Vector3(x, y, z) * 0.01f, w);
    }

    /// <summary>Makes crowd monster <paramref name="id"/> of model <paramref name="modelId"/> at <paramref name="position"/> facing <paramref name="yaw"/> degrees; null when the model's template does not load.</summary>
    public Monster? Create(long id, int modelId, Vector3 position, float yaw)
    {
        if (!root.IsAlive())
        {
            root = new GameObject("entity");
            root!.transform.SetParent(transform, false);
        }
        if (Player is null && TQ.Entites.EntityMainPlayer.p is { } main && main.IsAlive()) Player = main.transform;
        var obj = ResourceManager.Instantiate(TemplatePath2(modelId), root.transform);
        if (obj is null)
        {
            GameLog.LogError($"crowd monster {id}: the template {TemplatePath2(modelId)} does not load; nothing made");
            return null;
        }
        inmap = true;
        obj.transform.position = position;
        obj.transform.eulerAngles = new Vector3(0, yaw, 0);
        obj.name = id.ToString(CultureInfo.InvariantCulture);
        var attr = attrs.GetValueOrDefault(modelId);
        var animator = obj.GetComponent<MAnimator>() ?? obj.AddComponent<MAnimator>();
        animator.enabled = true;
        if (attr is not null)
        {
            animator.speed = animator.tempSpeed = attr.speed;
            animator.blockAngle = attr.blockAngle;
        }
        animator.gbid = gbid = id;
        if (ccs.Length < 2) ccs = new CapsuleCollider[2];
        int found = 0;
        foreach (var c in obj.GetComponents<CapsuleCollider>())
        {
            if (found == ccs.Length) break;
            ccs[found++] = c;
            if (c.isTrigger && attr is { } a) c.radius = a.colliderRat;
        }
        Array.Clear(ccs);
        var monster = new Monster(obj, new MonsterData(id, modelId, attr?.warngDis ?? 0));
        Register(monster);
        var data = new LuaMowData();
        data.setup(id, obj);
        Messager.BroadcastLuaMowData(Messager.CROWD_CREATED, data);
        return monster;
    }

    /// <summary>Lists a monster and its animator at one index, its tree contexts made up front.</summary>
    public void Register(Monster monster)
    {
        if (monster.data.animator is not { } animator) throw new ArgumentException($"crowd monster {monster.GBID} has no animator");
        tree?.Prepare(monster.data);
        animators.Add(animator);
        monsters.Add(monster);
    }

    /// <summary>Finds the live monster whose id is the table's "id" into <see cref="tempm"/>.</summary>
    public bool OnChange(LuaTable table) => Find(LuaTables.Get(table, "id", 0L));

    bool Find(long id)
    {
        gbid = id;
        for (int i = monsters.Count - 1; i >= 0; i--)
        {
            var m = monsters[i];
            if (m.obj.IsAlive() && m.GBID == gbid)
            {
                tempm = m;
                return true;
            }
        }
        return false;
    }

    void OnHit(LuaTable table)
    {
        if (OnChange(table) && !tempm!.died) tempm.Hit((int)(LuaTables.Get(table, "skillId", 0L) % 10));
    }

    void OnDie(LuaTable table)
    {
        if (OnChange(table) && !tempm!.died) tempm.Die((int)(LuaTables.Get(table, "skillId", 0L) % 10));
    }

    void OnRemove(LuaTable table) => Remove(LuaTables.Get(table, "id", 0L));

    /// <summary>Removes monster <paramref name="id"/> from both lists at one index and destroys its object now.</summary>
    public void Remove(long id)
    {
        if (!Find(id)) return;
        int at = monsters.IndexOf(tempm!);
        if (at < 0) return;
        monsters.RemoveAt(at);
        animators.RemoveAt(at);
        EngineObject.DestroyNow(tempm!.obj);
    }

    /// <summary>
    /// Leaving the map while crowd mode is in one: both lists are emptied together and every crowd object is
    /// destroyed now (each animator reports its end).
    /// </summary>
    void OnLeaveMap(LuaTable table)
    {
        if (!inmap) return;
        inmap = false;
        monsters.Clear();
        animators.Clear();
        if (root.IsAlive()) EngineObject.DestroyNow(root);
        root = null;
    }

    protected override void OnUpdate()
    {
        if (!init) return;
        t = Engine.Time.time;
        for (int i = animators.Count - 1; i >= 0; i--)
            if (i < animators.Count && animators[i].IsAlive()) animators[i].UpdateTick(t);
        float delta = Engine.Time.deltaTime;
        for (int i = monsters.Count - 1; i >= 0; i--)
        {
            if (i >= monsters.Count) continue;
            var m = monsters[i];
            if (m.hitting || m.died || m.data.animator is not { } a || !a.IsAlive() || !a.enabled) continue;
            m.LookPlayer(delta);
            m.data.deltaTime = delta;
            if (tree!.CanDoThis(m.data)) tree.Update(m.data);
            else tree.Transition(m.data);
        }
        Pick();
    }

    /// <summary>A tap on a crowd collider tells the scripts which monster.</summary>
    void Pick()
    {
        if (!Input.GetMouseButtonDown(0) || Camera.main is not { } camera) return;
        ray = camera.ScreenPointToRay(Input.mousePosition);
        if (!Physics.Raycast(ray, out hit, PickDistance, 1 << lay)) return;
        if (hit.collider is not { } c || !c.IsAlive() || c.GetComponent<MAnimator>() is not { } picked) return;
        int at = animators.IndexOf(picked);
        if (at < 0 || at >= monsters.Count) return;
        ma = picked;
        Messager.BroadcastMeshAnimator(Messager.CROWD_TAPPED, monsters[at].GBID);
    }

    static MowAttr? Attr(int modelId) => instance.IsAlive() && World.HasCurrent && ReferenceEquals(_world, World.Current) ? instance!.attrs.GetValueOrDefault(modelId) : null;

    public static float GetFightRange(int modelId) => Attr(modelId) is { } a ? Engine.Random.Range(a.fightDisMin, a.fightDisMax) : 3;
    public static int GetnokSpeed(int modelId) => Attr(modelId)?.nokSpeed ?? 8;
    public static int GetforwardSpeed(int modelId) => Attr(modelId)?.forwardSpeed ?? 6;
    public static float GetbackTime(int modelId) => Attr(modelId) is { } a ? Engine.Random.Range(a.backTimeMin, a.backTimeMax) : 0.3f;
    public static int GetbackSpeed(int modelId) =>
        Attr(modelId) is { } a ? (a.backSpeedMax > a.backSpeedMin ? Engine.Random.Range(a.backSpeedMin, a.backSpeedMax) : a.backSpeedMin) : 3;
    public static float GetmoveSpeed(int modelId) => Attr(modelId) is { } a ? Engine.Random.Range(a.moveSpeedMin, a.moveSpeedMax) : 2;
    public static float GetmoveTime(int modelId) => Attr(modelId) is { } a ? Engine.Random.Range(a.moveTimeMin, a.moveTimeMax) : 5;
}
