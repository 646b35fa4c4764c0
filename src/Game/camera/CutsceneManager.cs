using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using NLua;
using TQ.Entites;
using TQ.FwGame;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>How a cutscene films: from the player's own camera, or from the preset shots the cutscene drives.</summary>
public enum CutsceneCameraMode { PLAYER = 1, PRESET = 2 }

/// <summary>One actor of a cutscene: its object, its animation controller and its sound view.</summary>
public sealed class ModelInfo
{
    public GameObject? obj;
    public Animator? anim;
    public AudioView? audio;
}

/// <summary>
/// The staging service of the scripts' cutscenes: a root for the actors (and roots for cutscenes being preloaded, far
/// off at (10000, 10000, 10000)), actors by id (copies of the main player, plain templates, assembled avatars, copies
/// of NPCs) that it moves, turns and animates, the main camera taken over at <see cref="StartCutscene"/> and given
/// back exactly at <see cref="EndCutscene"/>, shake and cinematic clips by name, effects, the mask flash, the sky
/// material, the scene effect and the screen capture. A plain object of the manager set.
/// </summary>
public class CutsceneManager
{
    public const string PATH_FORMAT_CAMERACLIP = "Adapter/Ani/CameraShake/{0}.anim";
    public const string PATH_FORMAT_CINEMATICCLIP = "Adapter/Ani/Cinematic/{0}.anim";
    public const string PATH_FORMAT_CHARACTERCLIP = "Character/{0}/ani/{0}{1}.fbx";
    /// <summary>Kept for the scripts; no operation here builds a name from it.</summary>
    public const string PATH_FORMAT_CHARACTER_CLIP_NAME = "{0}{1}";
    public const string PATH_FORMAT_MODELMOVE_CLIP = "Adapter/Ani/ModelMove/{0}.anim";
    public const string ROOT_NAME = "CutsceneRoot";
    public const string MASK_PATH = "GUI/prefabs/mask_panel.prefab";
    public const string CUTSCENE_SHOWCAPTURE = "CUTSCENE_SHOWCAPTURE";
    public const int MainPlayerLayer = 20, OtherPlayersLayer = 21, NpcLayer = 22, ActorLayer = 26;
    public static readonly Vector3 PreloadPosition = new(10000, 10000, 10000);

    public IMaterialData? skybox;
    public GameObject? cutsceneRoot;
    public readonly Dictionary<string, GameObject> preCutsceneRoots = new();
    public GameObject? maskObj;
    public int cameraMode = (int)CutsceneCameraMode.PLAYER;
    public readonly Dictionary<int, ModelInfo> modelDict = new();
    public readonly Dictionary<string, Dictionary<int, ModelInfo>> preModelDict = new();
    public Transform? cameraTrans;
    public Camera? cutsceneCamera;
    public Vector3 originCameraPos;
    public Quaternion originCameraRot = Quaternion.Identity;
    public float originCameraFov;
    public int lastCullingMask;
    /// <summary>Declared with the saved camera state; the shadow pass keeps its own mask here.</summary>
    public int lastShadowCullingMask;
    /// <summary>Declared beside the mask template; the template's path is <see cref="MASK_PATH"/>.</summary>
    public string? maskPath;

    CameraView? _takenView;
    /// <summary>The camera's local placement at the start, with its parent and where that parent stood then.</summary>
    (Vector3 position, Quaternion rotation, Transform? parent, Matrix4x4 parentMatrix) _originLocal;

    static Camera? Resolve(Camera? camera) => camera.IsAlive() ? camera : Camera.main;

    // ---- visibility: a hidden layer is cleared from the camera's culling mask, a shown one set again ----

    public void HideMainPlayer(Camera? camera = null) => HideLayer(MainPlayerLayer, camera);
    public void RestoreMainPlayer(Camera? camera = null) => ShowLayer(MainPlayerLayer, camera);
    public void HideOtherPlayers(Camera? camera = null) => HideLayer(OtherPlayersLayer, camera);
    public void RestoreOtherPlayers(Camera? camera = null) => ShowLayer(OtherPlayersLayer, camera);
    public void HideAllPlayers(Camera? camera = null) { HideMainPlayer(camera); HideOtherPlayers(camera); }
    public void RestoreAllPlayers(Camera? camera = null) { RestoreMainPlayer(camera); RestoreOtherPlayers(camera); }
    public void HideAllNPC(Camera? camera = null) => HideLayer(NpcLayer, camera);
    public void RestoreAllNPC(Camera? camera = null) => ShowLayer(NpcLayer, camera);

    public void HideLayer(int layer, Camera? camera = null)
    {
        if (Resolve(camera) is { } c && (uint)layer < 32) c.cullingMask &= ~(1 << layer);
    }

    public void ShowLayer(int layer, Camera? camera = null)
    {
        if (Resolve(camera) is { } c && (uint)layer < 32) c.cullingMask |= 1 << layer;
    }

    public void SetEntityVisible(DisplayEntity? entity, bool visible)
    {
        if (entity.IsAlive()) entity!.gameObject.SetActive(visible);
    }

    // ---- roots and preloading ----

    public void StartPreLoad(string cutsceneName)
    {
        AddPreCutsceneRoot(cutsceneName);
        if (!preModelDict.ContainsKey(cutsceneName)) preModelDict[cutsceneName] = new Dictionary<int, ModelInfo>();
    }

    void AddPreCutsceneRoot(string cutsceneName)
    {
        if (preCutsceneRoots.TryGetValue(cutsceneName, out var old) && old.IsAlive()) return;
        var root = new GameObject(cutsceneName);
        EngineObject.KeepAcrossScenes(root);
        root.transform.position = PreloadPosition;
        preCutsceneRoots[cutsceneName] = root;
    }

    public void EndPreLoad(string cutsceneName)
    {
        if (preCutsceneRoots.Remove(cutsceneName, out var root) && root.IsAlive()) EngineObject.Destroy(root);
        preModelDict.Remove(cutsceneName);
    }

    public GameObject? GetCutsceneRoot(string? cutsceneName, bool isPreLoad) =>
        isPreLoad ? (cutsceneName is not null && preCutsceneRoots.TryGetValue(cutsceneName, out var root) ? root : null) : cutsceneRoot;

    public Dictionary<int, ModelInfo> GetModelDict(string? cutsceneName, bool isPreLoad) =>
        isPreLoad && cutsceneName is not null && preModelDict.TryGetValue(cutsceneName, out var dict) ? dict : modelDict;

    /// <summary>The actor of <paramref name="id"/>, taken from its preload under the running cutscene's root; never one while preloading.</summary>
    public ModelInfo? GetModel(int id, string? cutsceneName, bool isPreLoad)
    {
        if (isPreLoad) return null;
        var dict = GetModelDict(cutsceneName, true);
        if (!dict.TryGetValue(id, out var info) && !modelDict.TryGetValue(id, out info)) return null;
        if (!info.obj.IsAlive()) return null;
        if (cutsceneRoot.IsAlive()) info.obj!.transform.SetParent(cutsceneRoot!.transform, true);
        modelDict[id] = info;
        return info;
    }

    public void AddModelInfo(string? cutsceneName, bool isPreLoad, int id, ModelInfo info) => GetModelDict(cutsceneName, isPreLoad)[id] = info;

    // ---- actors ----

    /// <summary>The proxy's placement keys: a missing key gives <paramref name="missing"/>, a short or non-numeric array is refused with a log line.</summary>
    static bool Vector(LuaTable proxy, string key, Vector3 missing, out Vector3 value, string caller)
    {
        value = missing;
        if (proxy[key] is null) return true;
        if (proxy[key] is LuaTable t && Three(t, key, caller, out value)) return true;
        if (proxy[key] is not LuaTable) GameLog.LogError($"{caller}: \"{key}\" must be an array of three numbers");
        return false;
    }

    /// <summary>Reads an array of three numbers; a shorter one (or one with a non-number) is named in the log and refused.</summary>
    static bool Three(LuaTable? t, string what, string caller, out Vector3 value)
    {
        value = Vector3.Zero;
        if (t is null)
        {
            GameLog.LogError($"{caller}: \"{what}\" must be an array of three numbers, not none");
            return false;
        }
        Span<float> v = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            if (t[i + 1] is double d) v[i] = (float)d;
            else if (t[i + 1] is long l) v[i] = l;
            else
            {
                GameLog.LogError($"{caller}: \"{what}\" must be an array of three numbers; element {i + 1} is {t[i + 1]?.GetType().Name ?? "missing"}");
                return false;
            }
        }
        value = new Vector3(v[0], v[1], v[2]);
        return true;
    }

    static (string? name, bool preload, int id) Key(LuaTable proxy) =>
        (proxy["cutsceneName"] as string, proxy["isPreLoad"] is true, proxy["id"] is double d ? (int)d : proxy["id"] is long l ? (int)l : 0);

    /// <summary>A copy of the main player's "ModelRoot" with its components, on layer 0, placed by "pos", "rot" and "scale".</summary>
    public Transform? CloneMainPlayer(LuaTable proxy)
    {
        const string caller = nameof(CloneMainPlayer);
        if (EntityMainPlayer.p is not { } player || !player.IsAlive()) return null;
        var (name, preload, id) = Key(proxy);
        if (GetModel(id, name, preload) is { obj: { } existing }) return existing.transform;
        if (!Vector(proxy, "pos", Vector3.Zero, out var pos, caller) || !Vector(proxy, "rot", Vector3.Zero, out var rot, caller)
            || !Vector(proxy, "scale", Vector3.One, out var scale, caller)) return null;
        var modelRoot = player.transform.FindRecursive(DisplayEntity.ModelRootName);
        var root = GetCutsceneRoot(name, preload);
        if (modelRoot is null || !root.IsAlive()) return null;
        var copy = EngineObject.Instantiate(modelRoot.gameObject, root!.transform, false);
        DetachCopy(copy);
        copy.transform.position = pos;
        copy.transform.rotation = Rotations.Euler(rot);
        copy.transform.localScale = scale;
        copy.transform.ChangeLayersRecursively(0);
        var info = new ModelInfo { obj = copy, anim = copy.GetComponentInChildren<Animator>(true) };
        PrepareController(info.anim, withSkeleton: true);
        AddModelInfo(name, preload, id, info);
        return copy.transform;
    }

    /// <summary>
    /// A copied model keeps its model views, but those would still hold the entity's own loaders and entity: the
    /// copy's end would then destroy the entity's models and clear its animator, and the copy would answer the
    /// entity's model messages. The copy's views are cut loose from all three.
    /// </summary>
    static void DetachCopy(GameObject copy)
    {
        foreach (var view in copy.GetComponentsInChildren<ModelView>(true))
        {
            (view.simpleModel, view.avatarModel, view.equipsModel) = (null, null, null);
            view.entity = null;
            view.entityId = 0;
        }
    }

    /// <summary>Gives the controller's object what an actor needs to play its events and effects.</summary>
    static void PrepareController(Animator? anim, bool withSkeleton)
    {
        if (!anim.IsAlive()) return;
        var go = anim!.gameObject;
        if (withSkeleton) go.GetOrAddComponent<SkeletonView>().Init(go.transform, false);
        go.GetOrAddComponent<AnimatorEventView>();
        go.GetOrAddComponent<EffectView>();
    }

    GameObject Holder(string name, Transform parent)
    {
        var holder = new GameObject(name) { layer = ActorLayer };
        holder.transform.SetParent(parent, false);
        return holder;
    }

    /// <summary>A copy of a template object as actor <paramref name="id"/>, in a holder of its own under the cutscene's root.</summary>
    public Transform? LoadModel(int id, GameObject? modelTemplate, LuaTable? pos, LuaTable? rot, LuaTable? scale)
    {
        const string caller = nameof(LoadModel);
        if (!modelTemplate.IsAlive() || !cutsceneRoot.IsAlive()) return null;
        if (!Three(pos, "pos", caller, out var p) || !Three(rot, "rot", caller, out var r) || !Three(scale, "scale", caller, out var s)) return null;
        var holder = Holder(id.ToString(CultureInfo.InvariantCulture), cutsceneRoot!.transform);
        var copy = EngineObject.Instantiate(modelTemplate!, holder.transform, false);
        copy.SetActive(true);
        copy.transform.position = p;
        copy.transform.rotation = Rotations.Euler(r);
        copy.transform.localScale = s;
        var info = new ModelInfo { obj = holder, anim = copy.GetComponentInChildren<Animator>(true), audio = holder.AddComponent<AudioView>() };
        PrepareController(info.anim, withSkeleton: true);
        modelDict[id] = info;
        return holder.transform;
    }

    /// <summary>An avatar assembled by a model view from the proxy; the actor is entered once its skeleton has loaded.</summary>
    public Transform? LoadAvatar(LuaTable proxy) => LoadAvatarView(proxy)?.transform;

    ModelView? LoadAvatarView(LuaTable proxy)
    {
        const string caller = nameof(LoadAvatar);
        var (name, preload, id) = Key(proxy);
        if (GetModel(id, name, preload) is { obj: { } existing }) return existing.GetComponent<ModelView>();
        // A missing scale is the template's own size: an actor scaled to zero would never be seen.
        if (!Vector(proxy, "pos", Vector3.Zero, out var pos, caller) || !Vector(proxy, "rot", Vector3.Zero, out var rot, caller)
            || !Vector(proxy, "scale", Vector3.One, out var scale, caller)) return null;
        var root = GetCutsceneRoot(name, preload);
        if (!root.IsAlive()) return null;
        var go = new GameObject(id.ToString(CultureInfo.InvariantCulture)) { layer = ActorLayer };
        var view = go.AddComponent<ModelView>();
        view.Initialize(id, go.transform, null);
        view.eventSkeletonLoaded += () =>
        {
            var info = new ModelInfo { obj = go, anim = go.GetComponentInChildren<Animator>(true), audio = go.GetOrAddComponent<AudioView>() };
            PrepareController(info.anim, withSkeleton: true);
            AddModelInfo(name, preload, id, info);
        };
        view.ChangeModel(proxy);
        go.transform.SetParent(root!.transform, false);
        go.transform.localPosition = pos;
        go.transform.localEulerAngles = rot;
        go.transform.localScale = scale;
        return view;
    }

    /// <summary><see cref="LoadAvatar"/>, with a wait that ends when the model view's loads have all finished.</summary>
    public CustomWaitUntil? LoadAvatarAsync(LuaTable proxy)
    {
        if (LoadAvatarView(proxy) is not { } view) return null;
        var wait = new CustomWaitUntil(() => !view.IsAlive() || view.IsAllTaskFinished(), view);
        wait.Start();
        return wait;
    }

    /// <summary>A copy of an NPC's model as actor <paramref name="id"/>, in a holder placed like the model's parent.</summary>
    public Transform? CopyNpcModel(int id, DisplayEntity? npc)
    {
        if (!npc.IsAlive() || npc!.model is not { } model || !cutsceneRoot.IsAlive()) return null;
        var copy = EngineObject.Instantiate(model.gameObject, null, false);
        DetachCopy(copy);
        copy.name = npc.id.ToString(CultureInfo.InvariantCulture);
        var holder = Holder(id.ToString(CultureInfo.InvariantCulture), cutsceneRoot!.transform);
        if (model.parent is { } parent)
        {
            holder.transform.position = parent.position;
            holder.transform.rotation = parent.rotation;
            holder.transform.localScale = parent.localScale;
        }
        copy.transform.SetParent(holder.transform, false);
        copy.transform.localPosition = model.localPosition;
        copy.transform.localRotation = model.localRotation;
        copy.transform.localScale = model.localScale;
        var info = new ModelInfo { obj = holder, anim = copy.GetComponentInChildren<Animator>(true), audio = holder.AddComponent<AudioView>() };
        PrepareController(info.anim, withSkeleton: false);
        modelDict[id] = info;
        return holder.transform;
    }

    // ---- actor control ----

    Transform? Actor(int id) => modelDict.TryGetValue(id, out var info) && info.obj.IsAlive() ? info.obj!.transform : null;

    static float[] Numbers(Vector3 v) => [v.X, v.Y, v.Z];

    /// <summary>Sets the actor moving and faces it to the target at its own height; its position (zeros for an unknown id).</summary>
    public float[] MoveModelStart(int id, LuaTable? targetPos)
    {
        if (Actor(id) is not { } actor) return [0, 0, 0];
        if (!Three(targetPos, "targetPos", nameof(MoveModelStart), out var target)) return Numbers(actor.position);
        modelDict[id].anim?.SetBool(AnimatorView.ANIM_MOVE, true);
        var level = new Vector3(target.X, actor.position.Y, target.Z);
        if (level != actor.position) actor.LookAt(level, Vector3.UnitY);
        return Numbers(actor.position);
    }

    public void MoveModelLoop(int id, LuaTable? pos)
    {
        if (Actor(id) is { } actor && Three(pos, "pos", nameof(MoveModelLoop), out var p)) actor.position = p;
    }

    public float[] GetCurrentPos(int id) => Actor(id) is { } actor ? Numbers(actor.position) : [0, 0, 0];
    public float[] GetCurrentRot(int id) => Actor(id) is { } actor ? Numbers(actor.eulerAngles) : [0, 0, 0];

    public void RotateModel(int id, LuaTable? rot)
    {
        if (Actor(id) is { } actor && Three(rot, "rot", nameof(RotateModel), out var r)) actor.rotation = Rotations.Euler(r);
    }

    public void SetModelVisible(int id, bool visible) => Actor(id)?.gameObject.SetActive(visible);

    /// <summary>The move and combat flags the four run and idle states imply, then the state itself.</summary>
    public void ModelPlayAnim(int id, string anim)
    {
        if (Actor(id) is null || modelDict[id].anim is not { } animator || !animator.IsAlive()) return;
        (bool move, bool combat)? flags = anim switch
        {
            "run_p" => (true, false),
            "run_b" => (true, true),
            "idle_p" => (false, false),
            "idle_b" => (false, true),
            _ => null,
        };
        if (flags is var (move, combat))
        {
            animator.SetBool(AnimatorView.ANIM_MOVE, move);
            animator.SetBool(AnimatorView.ANIM_IN_COMBAT, combat);
        }
        animator.Play(anim);
    }

    // ---- camera ----

    bool cameraDriven => cameraMode == (int)CutsceneCameraMode.PRESET && cutsceneCamera.IsAlive();

    public void SetCamera(LuaTable? pos, LuaTable? rot, float fov) => PlaceCamera(pos, rot, fov, nameof(SetCamera));
    public void MoveCamera(LuaTable? pos, LuaTable? rot, float fov) => PlaceCamera(pos, rot, fov, nameof(MoveCamera));

    void PlaceCamera(LuaTable? pos, LuaTable? rot, float fov, string caller)
    {
        if (!cameraDriven || !Three(pos, "pos", caller, out var p) || !Three(rot, "rot", caller, out var r)) return;
        cameraTrans!.position = p;
        cameraTrans.rotation = Rotations.Euler(r);
        cutsceneCamera!.fieldOfView = fov;
    }

    /// <summary>Plays (or removes) a shake clip by name on a clip player of the driven camera.</summary>
    public void ShakeCamera(bool start, string? anim)
    {
        if (string.IsNullOrEmpty(anim) || !cameraDriven) return;
        var player = cameraTrans!.gameObject.GetOrAddComponent<Animation>();
        if (!start)
        {
            player.RemoveClip(anim);
            return;
        }
        if (LoadClip(PATH_FORMAT_CAMERACLIP, anim) is not { } clip) return;
        player.AddClip(clip, anim);
        player.Play(anim);
    }

    static CameraEffectView? PlayerEffects() => EntityMainPlayer.p is { } p && p.IsAlive() ? p.cameraEffectView : null;

    public void CameraBlur(bool start, string? anim)
    {
        if (start && !string.IsNullOrEmpty(anim)) PlayerEffects()?.PlayRadialBlurLoop(anim);
    }

    public void StopCameraBlur() => PlayerEffects()?.KillRadialBlurLoop();

    public void CameraAmplifyColorEffect(bool start, string? anim, string? imageName, float duration)
    {
        if (string.IsNullOrEmpty(anim) || string.IsNullOrEmpty(imageName) || PlayerEffects() is not { } effects) return;
        if (start)
        {
            effects.BackupAmplifyData();
            effects.PlayAmplifyColorEffect(anim, imageName, duration);
        }
        else effects.RestoreAmplifyData();
    }

    // ---- clips and scene ----

    static T? LoadHeld<T>(string path) where T : class
    {
        if (AppFacade.resManager is not { } manager) return null;
        return manager.DisposeOnChangeScene<T>(manager.LoadAsset(path, typeof(T), -1));
    }

    static AnimationClip? LoadClip(string format, string name)
    {
        var clip = LoadHeld<AnimationClip>(string.Format(CultureInfo.InvariantCulture, format, name));
        if (clip is not null) clip.name = name;
        return clip;
    }

    public AnimationClip? GetCinematicClip(string name) => NamedClip(PATH_FORMAT_CINEMATICCLIP, name, "GetCinematicClip");
    public AnimationClip? GetModelMoveClip(string name) => NamedClip(PATH_FORMAT_MODELMOVE_CLIP, name, "GetModelMoveClip");

    static AnimationClip? NamedClip(string format, string name, string caller)
    {
        var clip = LoadClip(format, name);
        if (clip is null) GameLog.LogError(name + "\n" + caller + " NULL");
        return clip;
    }

    public AnimationClip? GetCharacterClip(int skeleton, string name, string? file) =>
        LoadHeld<AnimationClip>(string.Format(CultureInfo.InvariantCulture, PATH_FORMAT_CHARACTERCLIP, skeleton, string.IsNullOrEmpty(file) ? name : file));

    /// <summary>Plays an effect on any object, which gets an effect view over its own bones for it.</summary>
    public void PlayEffect(GameObject? owner, string key, LuaTable proxy)
    {
        if (!owner.IsAlive()) return;
        var view = owner!.GetOrAddComponent<EffectView>();
        var skeleton = owner.GetOrAddComponent<SkeletonView>();
        if (skeleton.boneTree.Count == 0) skeleton.Init(owner.transform, false);
        view.InitEffect(owner.transform, null, skeleton.GetBone, null);
        view.PlayEffect(key, proxy, null);
    }

    public void StopEffect(GameObject? owner, string key)
    {
        if (!owner.IsAlive()) return;
        var view = owner!.GetComponentInChildren<EffectView>(true) ?? owner.AddComponent<EffectView>();
        view.StopEffect(key);
    }

    public void ChangeSkyBox(string path)
    {
        if (LoadHeld<Material>(path) is { } material) RenderSettings.current.skybox = material;
    }

    /// <summary>
    /// The scene's own effect view on "root" plays the proxy's "clip" at its "index" (default −1), or stops. The view is
    /// reached by its name and its two operations, <c>PlayEffect (animName, index)</c> and <c>StopEffect ()</c>.
    /// </summary>
    public void PlaySceneEffectView(bool start, LuaTable? proxy)
    {
        if (GameObject.Find("root")?.GetComponent<SceneEffectView>() is not { } view) return;
        if (!start) { view.StopEffect(); return; }
        string clip = proxy is null ? "" : Platform.Lua.LuaTables.Get(proxy, "clip", "");
        int index = proxy is null ? -1 : Platform.Lua.LuaTables.Get(proxy, "index", -1);
        view.PlayEffect(clip, index);
    }

    /// <summary>Flashes the mask; the first flash loads its template on the game manager.</summary>
    public void ScreenFlash(int maskType, float time)
    {
        if (maskObj.IsAlive())
        {
            ShowMask(maskType, time);
            return;
        }
        AppFacade.gameManager?.StartRoutine(LoadMaskThenShow(maskType, time));
    }

    IEnumerator LoadMaskThenShow(int maskType, float time)
    {
        if (AppFacade.resManager is not { } manager) yield break;
        var request = manager.LoadAssetAsync(MASK_PATH, typeof(Prefab), -1);
        yield return request;
        if (request.asset is not Prefab prefab)
        {
            GameLog.LogError("ScreenFlash: no mask template " + MASK_PATH);
            yield break;
        }
        maskObj = prefab.Instantiate();
        maskObj.SetActive(false);
        EngineObject.KeepAcrossScenes(maskObj);
        ShowMask(maskType, time);
    }

    /// <summary>A copy of the mask under the UI's "Loading" parent, white (grey 0.02 for type 1), fading in over half the time and out over the other.</summary>
    public void ShowMask(int maskType, float time)
    {
        if (!maskObj.IsAlive() || AppFacade.uiManager?.uiRootCanvas is not { } canvas || AppFacade.gameManager is not { } game) return;
        var parent = canvas.transform.Find(UIManager.LoadingCanvasName) ?? canvas.transform;
        var mask = EngineObject.Instantiate(maskObj!, parent, false);
        mask.SetActive(true);
        var image = mask.GetComponentInChildren<Engine.UI.Image>(true);
        float grey = maskType == 1 ? 0.02f : 1f;
        if (image is not null) image.color = new Color(grey, grey, grey, 0);
        game.StartRoutine(FadeMask(mask, image, time));
    }

    /// <summary>
    /// Fades the mask in and out by time. The first three frames from the middle on show it whole: on a slow frame
    /// rate the steps would otherwise jump over the peak, and the flash would never reach full white on screen; three
    /// frames also reach what looks at it a frame or two late (a script that reads it, a capture of the screen).
    /// </summary>
    static IEnumerator FadeMask(GameObject mask, Engine.UI.Image? image, float time)
    {
        const int PeakFrames = 3;
        float half = time / 2, elapsed = 0;
        int peakShown = 0;
        while (elapsed < time && mask.IsAlive())
        {
            yield return null;
            elapsed += Time.deltaTime;
            float alpha = half <= 0 ? 0 : elapsed < half ? elapsed / half : MathF.Max(0, (time - elapsed) / half);
            if (half > 0 && elapsed >= half && peakShown < PeakFrames)
            {
                peakShown++;
                alpha = 1;
            }
            if (image.IsAlive()) image!.color = image.color with { a = alpha };
        }
        if (mask.IsAlive()) EngineObject.Destroy(mask);
    }

    /// <summary>On start the screen is captured and sent as the body of "CUTSCENE_SHOWCAPTURE"; on stop the message goes without one.</summary>
    public void CaptureScreen(bool start)
    {
        if (!start)
        {
            TQ.Core.Facade.instance?.SendMessageCommand(CUTSCENE_SHOWCAPTURE);
            return;
        }
        if (AppFacade.gameManager is not { } game || FrameworkFacade.asyncManager is not { } async) return;
        async.StartRoutine(game.CaptureScreen(picture => TQ.Core.Facade.instance?.SendMessageCommand(CUTSCENE_SHOWCAPTURE, picture)));
    }

    // ---- the cutscene ----

    public void StartCutscene(string cutsceneName)
    {
        if (cutsceneRoot.IsAlive()) EngineObject.Destroy(cutsceneRoot!);
        cutsceneRoot = new GameObject(ROOT_NAME);
        EngineObject.KeepAcrossScenes(cutsceneRoot);
        skybox = RenderSettings.current.skybox;
        if (cameraMode != (int)CutsceneCameraMode.PRESET || EntityMainPlayer.p is not { } player || !player.IsAlive()
            || player.cameraView is not { } view || !view.IsAlive() || view.targetCamera is not { } camera || !camera.IsAlive()) return;
        if (Camera.main is { } main) lastCullingMask = main.cullingMask;
        view.StopShake();
        view.enabled = false;
        _takenView = view;
        cutsceneCamera = camera;
        cameraTrans = camera.transform;
        originCameraPos = cameraTrans.position;
        originCameraRot = cameraTrans.rotation;
        originCameraFov = camera.fieldOfView;
        var parent = cameraTrans.parent;
        _originLocal = (cameraTrans.localPosition, cameraTrans.localRotation, parent, parent?.localToWorldMatrix ?? Matrix4x4.Identity);
    }

    /// <summary>
    /// Back to the saved world placement. Under a parent that has not moved since, the saved local values are put back
    /// instead, which gives the very same numbers (a world value set under a parent would come back rounded).
    /// </summary>
    void RestoreCameraPlacement(Transform t)
    {
        var (position, rotation, parent, matrix) = _originLocal;
        if (t.parent == parent && (parent is null || parent.localToWorldMatrix == matrix))
        {
            t.localPosition = position;
            t.localRotation = rotation;
            return;
        }
        t.position = originCameraPos;
        t.rotation = originCameraRot;
    }

    public void EndCutscene(string cutsceneName)
    {
        if (cutsceneRoot.IsAlive()) EngineObject.Destroy(cutsceneRoot!);
        cutsceneRoot = null;
        RenderSettings.current.skybox = skybox;
        if (cameraMode == (int)CutsceneCameraMode.PRESET && cutsceneCamera.IsAlive() && cameraTrans.IsAlive())
        {
            RestoreCameraPlacement(cameraTrans!);
            if (_takenView.IsAlive())
            {
                _takenView!.enabled = true;
                _takenView.ResumeShake();
            }
            cutsceneCamera!.fieldOfView = originCameraFov;
            RestoreAllPlayers(cutsceneCamera);
            RestoreAllNPC(cutsceneCamera);
            (cutsceneCamera, cameraTrans, _takenView) = (null, null, null);
            if (Camera.main is { } main) main.cullingMask = lastCullingMask;
        }
        modelDict.Clear();
    }
}
