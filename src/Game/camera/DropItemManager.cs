/*
 * CreateDropItem checks a script's table, builds the drop from pooled parts, hooks four handlers
 * to its DropItemView and starts the motion. From then on the view's events drive the drop:
 * OnStayGround offers it for pickup, OnStartFollow strips its model and ground effect, and
 * OnAcquire or OnDisappear unhooks and recycles it. The per-drop state sits on the DropItemView
 * attached to the object, so the public methods take a Transform and look the view up.
 * RegisterDropTrigger and RegisterNpcDropTrigger attach a view and trigger to objects that already
 * exist. Scripts hear of each step through the three public delegates, which receive the drop's id
 * as text.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Framework;
using NLua;
using TQ.Core;
using TQ.Entites;
using TQ.FwGame;
using TQ.Utility;
using LuaTables = Platform.Lua.LuaTables;

namespace TQ.Mgr;

/// <summary>
/// Puts the scripts' ground drops into the world: for each it instantiates the drop object, its model and its
/// ground effect through the pooled instantiation, gives it a trigger volume with the drop's id, starts its drop
/// motion and reports the drop's events back to the scripts by id. Every path made from a script's text passes the
/// resource layer's path check, and an id that is not a whole number refuses the drop.
/// </summary>
public class DropItemManager : UIPage
{
    public const string TAG = "DropItemManager";
    public const string DROP_ITEM_NAME = "DropItem";
    public const string MOD_FORMAT = "adapter/actors/{0}.prefab";
    public const string MOD_FORMAT2 = "Item/{0}/prefabs/{0}.prefab";
    public const string MOD_FORMAT3 = "Character/{0}/prefabs/{0}_skeleton.prefab";
    /// <summary>
    /// The career fills both the folder and the start of the file name: career "a", model "7" and
    /// equipment "b" give "Character/a/prefabs/a_7_b_ui.prefab".
    /// </summary>
    public const string MOD_POSTFIX = "Character/{0}/prefabs/{0}_{1}_{2}_ui.prefab";
    public const string MOD_POSTFIX2 = "{0}_{1}_{2}_ui";
    public const string EFFECT_PATH_FORMAT = "Effect/Scene/{0}.prefab";
    public const string EFFECT_NAME_FORMAT = "Eff_diaoluo_{0}";
    public const string EFFECT_FLY_NAME_FORMAT = "Eff_diaoluo_{0}_fly";
    public const string EFFECT_LUCKY_EQUIP = "Eff_diaoluo_lucky";
    public const string EFFECT_LUCKY_EQUIP_FLY = "Eff_diaoluo_lucky_fly";
    public const string EFFECT_LIGHT = "Eff_diaoluo_light";
    public const string LoadFailed = "Load dropItem failed! ";
    public const string PartFailed = "***注意，InitDropPart实例化掉落物失败，assetname：";
    public const int DropTriggerType = 22;

    /// <summary>
    /// Each may be null, and all are called through Tell. OnDestroyTopLogo is raised when following
    /// starts and when the drop disappears, OnDestroyModel on acquisition, and OnItemPickAvailable
    /// once the drop rests on the ground.
    /// </summary>
    public Action<string>? OnDestroyTopLogo, OnDestroyModel, OnItemPickAvailable;

    /// <summary>The ground effect's colour word of a quality: 2 green, 3 purple, 4 orange, 5 red; 1 or less blue with extra attributes, else white.</summary>
    public static string QualityColour(int quality, bool extraAttribute) => quality switch
    {
        2 => "lv",
        3 => "zi",
        4 => "cheng",
        5 => "hong",
        <= 1 when extraAttribute => "lan",
        _ => "bai",
    };

    /// <summary>Reads the drop's table and creates it; none (with a logged line) when its template, id or model path is refused.</summary>
    public Transform? CreateDropItem(LuaTable? table)
    {
        if (table is null) return null;
        // Without a startPosition in the table the drop starts at the player, or at the world
        // origin when there is no living player with a position agent.
        var startDefault = EntityMainPlayer.p is { } p && p.IsAlive() && p.positionAgent is { } agent ? agent.position : Vector3.Zero;
        var startPosition = LuaTables.Get(table, "startPosition", startDefault);
        bool isFixedEnd = LuaTables.Get(table, "isFixedEnd", false);
        var endPosition = LuaTables.Get(table, "endPosition", Vector3.Zero);
        int quality = LuaTables.Get(table, "quality", 1);
        string modelId = LuaTables.Get(table, "modelId", "21002") ?? "21002";
        // A missing id becomes "0", which parses, so the refusal below concerns only text that is
        // present but not a number.
        string gbId = LuaTables.Get(table, "gbId", "0") ?? "0";
        int triggerType = LuaTables.Get(table, "triggerType", DropTriggerType);
        float radius = LuaTables.Get(table, "radius", 0.2f), height = LuaTables.Get(table, "height", 0.5f);
        int showType = LuaTables.Get(table, "showType", 0);
        string spawnAni = LuaTables.Get(table, "spawnAni", "spawn") ?? "spawn";
        bool hideModel = LuaTables.Get(table, "hideModel", false);
        var scale = LuaTables.Get(table, "scale", Vector3.One);
        int modelRoute = LuaTables.Get(table, "modelRoute", 1);
        bool extraAttribute = LuaTables.Get(table, "extraAttribute", false);
        string equipType = LuaTables.Get(table, "equipType", "") ?? "";
        string career = LuaTables.Get(table, "career", "") ?? "";
        var rotation = LuaTables.Get(table, "rotation", Vector3.Zero);
        var modelPosition = LuaTables.Get(table, "modelPosition", Vector3.Zero);

        // The id and the model path are both checked before anything is instantiated, so a refusal
        // leaves no object to recycle. A number too large for a long is refused as well.
        if (!long.TryParse(gbId, NumberStyles.Integer, CultureInfo.InvariantCulture, out long id))
        {
            Log.Error($"{TAG}.CreateDropItem: the drop id \"{Clip(gbId)}\" is not a whole number; no drop is made");
            return null;
        }
        // Model id, career and equipment type are script text, so the check runs on the finished
        // path, after they have been filled in.
        var (modelPath, _) = ModelPath(modelRoute, modelId, career, equipType);
        if (!AssetPath.IsSafe(modelPath, $"{TAG}.CreateDropItem")) return null;

        var drop = Instantiate(string.Format(CultureInfo.InvariantCulture, MOD_FORMAT, DROP_ITEM_NAME), null);
        if (drop is null)
        {
            Log.Error(LoadFailed + DROP_ITEM_NAME);
            return null;
        }
        drop.transform.localScale = Vector3.One;
        drop.transform.localPosition = startPosition;
        var view = drop.GetOrAddComponent<DropItemView>();
        // A pooled object can return with its old DropItemView still attached, so Reset must come
        // before the setters that follow.
        view.Reset();
        view.SetEndPosition(isFixedEnd, endPosition);
        view.SetSpawnAni(spawnAni);
        view.SetDropId(gbId, id);
        view.hideModel = hideModel;
        view.target = EntityMainPlayer.p is { } main && main.IsAlive() ? main.positionAgent : null;
        view.dropPhase = DropItemView.DropPhase.Init;

        // The "Collider" child is optional: without it the drop gets no trigger here.
        // SetActive(true) is needed because OnStartFollow switches this node off, and a reused
        // object may still carry that state.
        if (drop.transform.Find("Collider") is { } colliderNode)
        {
            var trigger = colliderNode.gameObject.GetOrAddComponent<TriggerView>();
            trigger.SetTrigger(id, triggerType);
            if (colliderNode.GetComponent<CapsuleCollider>() is { } capsule) (capsule.radius, capsule.height) = (radius, height);
            view.triggerFx = colliderNode.gameObject;
            colliderNode.gameObject.SetActive(true);
        }

        // A model that fails to load doesn't stop the drop, which goes on with a null model. The
        // script's scale, rotation and position must be applied afterwards, since InitDropPart
        // resets rotation and position.
        view.model = InitDropPart(modelPath, drop.transform, !hideModel);
        if (view.model is { } model)
        {
            model.transform.localScale = scale;
            model.transform.localRotation = Rotations.Euler(rotation);
            model.transform.localPosition = modelPosition;
        }
        // Only the stored number falls back to 0 for a non-numeric model id; the path above used
        // the text itself.
        view.modelId = int.TryParse(modelId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) ? number : 0;

        // Quality 3 gives "Eff_diaoluo_zi" and so "Effect/Scene/Eff_diaoluo_zi.prefab". The effect
        // is created inactive, and OnStayGround shows it when the drop lands.
        string effect = string.Format(CultureInfo.InvariantCulture, EFFECT_NAME_FORMAT, QualityColour(quality, extraAttribute));
        view.groundFx = InitDropPart(string.Format(CultureInfo.InvariantCulture, EFFECT_PATH_FORMAT, effect), drop.transform, false);

        // The handlers are hooked before StartDrop so that no event raised while the motion starts
        // is missed.
        view.OnAcquire += OnAcquire;
        view.OnStartFollow += OnStartFollow;
        view.OnStayGround += OnStayGround;
        view.OnDisappear += OnDisappear;
        view.StartDrop(showType);
        return drop.transform;
    }

    /// <summary>The model's path and asset name by route: an item, a skeleton, or a career's equipment piece.</summary>
    public static (string path, string asset) ModelPath(int modelRoute, string modelId, string career, string equipType)
    {
        // Any route other than 1 means an item, and career and equipment type are then ignored:
        // "5" gives "Item/5/prefabs/5.prefab".
        if (modelRoute != 1) return (string.Format(CultureInfo.InvariantCulture, MOD_FORMAT2, modelId), modelId);
        // The default model "21002" without an equipment type gives
        // "Character/21002/prefabs/21002_skeleton.prefab"; the career plays no part here.
        if (string.IsNullOrEmpty(equipType)) return (string.Format(CultureInfo.InvariantCulture, MOD_FORMAT3, modelId), modelId + "_skeleton");
        return (string.Format(CultureInfo.InvariantCulture, MOD_POSTFIX, career, modelId, equipType),
            string.Format(CultureInfo.InvariantCulture, MOD_POSTFIX2, career, modelId, equipType));
    }

    /// <summary>
    /// Turns a failed load into null plus a log line, so callers need only a null check; running
    /// out of memory still propagates.
    /// </summary>
    static GameObject? Instantiate(string path, Transform? parent)
    {
        try { return ResourceManager.Instantiate(path, parent); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"{TAG}: instantiating \"{path}\" failed: {e.Message}");
            return null;
        }
    }

    static GameObject? InitDropPart(string path, Transform parent, bool active)
    {
        var part = Instantiate(path, parent);
        if (part is null)
        {
            Log.Error(PartFailed + System.IO.Path.GetFileNameWithoutExtension(path) + " assetPath:" + path);
            return null;
        }
        // Passing false keeps the part's local values instead of its world placement. Rotation and
        // position are then cleared, so a reused part sits exactly on its new parent.
        part.transform.SetParent(parent, false);
        part.transform.localRotation = Quaternion.Identity;
        part.transform.localPosition = Vector3.Zero;
        part.SetActive(active);
        return part;
    }

    public void SetDropModelState(Transform? drop, bool hidden)
    {
        // Acts only on the parts present now and leaves view.hideModel unchanged, which is the
        // flag OnStayGround and OnStartFollow consult.
        if (View(drop) is not { } view) return;
        view.model?.SetActive(!hidden);
        view.groundFx?.SetActive(!hidden);
    }

    public void AddToplogo(Transform? drop, Transform? toplogo)
    {
        if (View(drop) is { } view) view.toplogo = toplogo;
    }

    public void PickUpDropItem(Transform? drop) => View(drop)?.PickUp();

    public void DestroyDropItem(Transform? drop)
    {
        // Calls the handler directly instead of waiting for the view's event, so it also works on
        // a drop whose handlers were never hooked, such as an NPC's.
        if (View(drop) is { } view) OnDisappear(view);
    }

    /// <summary>A drop object made elsewhere: its view, a trigger of type 22 with the id, this manager's handlers, then its drop.</summary>
    public void RegisterDropTrigger(GameObject? dropObj, long id, float radius, float height, int showType)
    {
        if (!dropObj.IsAlive()) return;
        var view = Trigger(dropObj!, id, radius, height, DropTriggerType);
        view.OnAcquire += OnAcquire;
        view.OnStartFollow += OnStartFollow;
        view.OnStayGround += OnStayGround;
        view.OnDisappear += OnDisappear;
        view.StartDrop(showType);
    }

    /// <summary>An NPC's drop object: its view and trigger only (type and layer given), without handlers or motion.</summary>
    public void RegisterNpcDropTrigger(GameObject? dropObj, long id, float radius, float height, int triggerType, int layer)
    {
        if (!dropObj.IsAlive()) return;
        Trigger(dropObj!, id, radius, height, triggerType).SetLayer(layer);
    }

    /// <summary>
    /// Here the trigger and capsule sit on the object itself, not on a "Collider" child as in
    /// CreateDropItem, and a missing capsule is added.
    /// </summary>
    static DropItemView Trigger(GameObject dropObj, long id, float radius, float height, int triggerType)
    {
        var view = dropObj.GetOrAddComponent<DropItemView>();
        view.SetDropId(id.ToString(CultureInfo.InvariantCulture), id);
        var trigger = dropObj.GetOrAddComponent<TriggerView>();
        trigger.SetTrigger(id, triggerType);
        var capsule = dropObj.GetComponent<CapsuleCollider>() ?? dropObj.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        (capsule.radius, capsule.height) = (radius, height);
        trigger.trigger = capsule;
        return view;
    }

    /// <summary>
    /// Gives null for a missing or destroyed transform and for one without a view, which turns the
    /// public methods built on it into no-ops.
    /// </summary>
    static DropItemView? View(Transform? drop) => drop.IsAlive() ? drop!.GetComponent<DropItemView>() : null;

    void OnStayGround(DropItemView view)
    {
        // A hidden drop shows no ground effect, yet the scripts are still told that it can be
        // picked up.
        if (!view.hideModel) view.groundFx?.SetActive(true);
        Tell(OnItemPickAvailable, view.gbId);
    }

    void OnStartFollow(DropItemView view)
    {
        // Once the drop follows its target, the model and ground effect go back to the pool, the
        // trigger is switched off, and the follow effect takes their place unless the model is
        // hidden.
        Recycle(ref view.groundFx);
        Recycle(ref view.model);
        view.triggerFx?.SetActive(false);
        if (!view.hideModel) view.followFx?.SetActive(true);
        view.toplogo = null;
        Tell(OnDestroyTopLogo, view.gbId);
    }

    void OnAcquire(DropItemView view)
    {
        // The scripts are told first, while the object is still out of the pool. Tell swallows a
        // handler's error, so the recycling below still happens.
        Tell(OnDestroyModel, view.gbId);
        Unhook(view);
        Recycle(ref view.followFx);
        ResourceManager.Recycle(view.gameObject);
    }

    void OnDisappear(DropItemView view)
    {
        view.toplogo = null;
        Tell(OnDestroyTopLogo, view.gbId);
        Unhook(view);
        // A drop can vanish in any phase, so all three parts are tried; those already returned are
        // null and are skipped. The drop object itself goes last, after its children.
        Recycle(ref view.groundFx);
        Recycle(ref view.followFx);
        Recycle(ref view.model);
        ResourceManager.Recycle(view.gameObject);
    }

    /// <summary>
    /// Must run before the object is recycled: the view may be reused and hooked again, and a
    /// leftover subscription would make each event run its handler twice.
    /// </summary>
    void Unhook(DropItemView view)
    {
        view.OnAcquire -= OnAcquire;
        view.OnStartFollow -= OnStartFollow;
        view.OnStayGround -= OnStayGround;
        view.OnDisappear -= OnDisappear;
    }

    /// <summary>
    /// Taking the field by reference lets it be cleared here, so a second call does nothing and no
    /// later SetActive reaches a part that already belongs to the pool.
    /// </summary>
    static void Recycle(ref GameObject? part)
    {
        if (part.IsAlive()) ResourceManager.Recycle(part);
        part = null;
    }

    /// <summary>A script's handler, called on the main thread; its error is logged and the drop goes on.</summary>
    static void Tell(Action<string>? handler, string id)
    {
        if (handler is null) return;
        try { handler(id); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error($"{TAG}: a script handler failed for drop {id}: {e.Message}"); }
    }

    /// <summary>
    /// Keeps script text from flooding the log: 40 characters become the first 32 plus an ellipsis,
    /// while 32 or fewer stay whole.
    /// </summary>
    static string Clip(string s) => s.Length > 32 ? s[..32] + "…" : s;
}
