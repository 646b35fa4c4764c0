using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.Mgr;

namespace TQ.FwGame;

/// <summary>
/// The model root's material effects over the renderers the model loaders hand it: dissolve, highlight, a timed
/// special-state tint, x-ray and transparency. With <see cref="needRegisterRenderer"/> each registered renderer
/// draws its own copy from the render manager (the pair of source and copy is kept), so the effects touch only this
/// entity; without it, only the source's render queue moves between 2000 and 2460. This view owns its entity's
/// renderers, so it is the one that answers "HIGHLIGHT_MODEL" for them.
/// </summary>
public class CommonShaderView : UIPage
{
    static readonly string[] msgList = ["HIGHLIGHT_MODEL", "PLAY_GLOW_EFFECT", "STOP_GLOW_EFFECT", "SLOWDOWN_MODEL"];
    public static readonly Vector4 red = new(1, 0.125f, 0, 1);
    public static readonly Vector4 blue = new(0.125f, 0.25f, 1, 1);
    public static readonly Color SlowdownColor = new(0.45f, 0.75f, 1, 1);
    public const float DefaultDuration = 0.1f;
    public const int RegisteredQueue = 2460;
    public const int UnregisteredQueue = 2000;
    public const int MaxRegisteredQueue = 2900;

    /// <summary>Shared by every view of the run (one engine): the dissolve colours alternate, first blue.</summary>
    sealed class DissolveTurn { public bool cRed; }

    public long entityID { get; set; }
    public bool needRegisterRenderer { get; set; }
    public bool isMainPlayer { get; set; }

    readonly Dictionary<Renderer, materialData> selfRendererDic = new(ReferenceEqualityComparer.Instance);
    public readonly List<Renderer> renderers = new();
    public ShadowCastingMode scm { get; private set; }
    public Material? sharedMaterial { get; private set; }
    dissolveData? dsdata;
    highlightData? hldata;
    specialStateData? spdata;

    public override string[]? messages => msgList;

    /// <summary>Stores the id and the registration mode and clears earlier registrations.</summary>
    public void InitShaderView(long entityId, bool needRegister)
    {
        entityID = entityId;
        needRegisterRenderer = needRegister;
        ClearShaderView();
    }

    static RenderManager? Manager => AppFacade.renderManager;

    public bool TryGetMaterials(Renderer renderer, out materialData data) => selfRendererDic.TryGetValue(renderer, out data);

    /// <summary>Every registered renderer gets its material from before registration back; the copies go back for reuse.</summary>
    public void ClearShaderView()
    {
        foreach (var r in renderers)
        {
            if (!selfRendererDic.TryGetValue(r, out var data)) continue;
            if (r.IsAlive()) r.sharedMaterial = data.oldMaterial;
            Manager?.ReleaseMaterial(data.newMaterial);
        }
        selfRendererDic.Clear();
        renderers.Clear();
    }

    public void RegisterRenderer(Renderer? renderer)
    {
        if (!renderer.IsAlive()) return;
        if (!needRegisterRenderer)
        {
            if (renderer!.sharedMaterial is Material m && m.renderQueue <= MaxRegisteredQueue) m.renderQueue = RegisteredQueue;
            return;
        }
        var source = CheckMoreMaterials(renderer!);
        if (source is null || selfRendererDic.ContainsKey(renderer!) || Manager is not { } manager) return;
        var copy = manager.GetMaterial(source);
        copy.DisableKeyword(RenderManager.HighLightKeyword);
        if (source.renderQueue <= MaxRegisteredQueue) copy.renderQueue = RegisteredQueue;
        var data = new materialData();
        data.SetData(source, copy);
        selfRendererDic[renderer!] = data;
        sharedMaterial = source;
        renderer!.sharedMaterial = copy;
        renderers.Add(renderer);
    }

    public void UnregisterRenderer(Renderer? renderer)
    {
        if (!renderer.IsAlive()) return;
        if (!needRegisterRenderer)
        {
            if (renderer!.sharedMaterial is Material m && m.renderQueue <= MaxRegisteredQueue) m.renderQueue = UnregisteredQueue;
            return;
        }
        if (!selfRendererDic.Remove(renderer!, out var data)) return;
        renderer!.sharedMaterial = data.oldMaterial;
        if (isMainPlayer) EngineObject.Destroy(data.newMaterial);
        else Manager?.ReleaseMaterial(data.newMaterial);
        renderers.Remove(renderer);
    }

    /// <summary>The material an entity's renderer is registered by: its only one, or the first with a "_PBRTex" property.</summary>
    public static Material? CheckMoreMaterials(Renderer renderer)
    {
        var all = renderer.sharedMaterials;
        if (all.Length < 2) return renderer.sharedMaterial as Material;
        foreach (var m in all) if (m is Material material && material.HasProperty("_PBRTex")) return material;
        return null;
    }

    public void SetShadwCastingMode(ShadowCastingMode mode) => scm = mode;

    bool Playable(bool needParent)
    {
        if (!isActiveAndEnabled || !gameObject.activeInHierarchy) return false;
        var parent = transform.parent;
        if (parent is null) return !needParent;
        return parent.gameObject.activeInHierarchy;
    }

    /// <summary>Dissolves the registered renderers over <paramref name="duration"/> in the next colour (blue, then red, in turn).</summary>
    public void PlayDissolve(float duration, bool revert)
    {
        if (!Playable(false) || Manager is not { } manager) return;
        var turn = World.Current.GetSystem<DissolveTurn>();
        var colour = turn.cRed ? red : blue;
        turn.cRed = !turn.cRed;
        dsdata = new dissolveData(duration, revert, new List<Renderer>(renderers), colour.X, colour.Y, colour.Z, colour.W);
        manager.AddToDissolveList(dsdata);
        foreach (var r in renderers)
            if (selfRendererDic.TryGetValue(r, out var data)) manager.ChangeToDissolveMaterial(data.oldMaterial, r);
    }

    /// <summary>Switches "HIGH_LIGHT_ON" on in the registered renderers' materials for <paramref name="duration"/>; nothing while one plays.</summary>
    public void PlayHighLight(float duration)
    {
        if (!Playable(true) || Manager is not { } manager) return;
        hldata ??= new highlightData(duration, renderers);
        if (manager.CheckHighLightPlaying(hldata)) return;
        foreach (var r in renderers) if (r.sharedMaterial is Material m) m.EnableKeyword(RenderManager.HighLightKeyword);
        manager.AddToHighLightList(hldata);
    }

    /// <summary>A timed tint of the registered renderers; nothing while the last one still runs.</summary>
    public void PlayUnusualState(float r, float g, float b, float a, float time)
    {
        if (!Playable(false) || Manager is not { } manager) return;
        if (manager.CheckUnusualPlaying(spdata)) return;
        if (renderers.Count == 0) return;
        var colour = new Color(r, g, b, a);
        var before = renderers[0].sharedMaterial is Material first ? first.GetColor("_Color") : default;
        spdata = new specialStateData(new List<Renderer>(renderers), time, colour, before);
        manager.AddToUnusualStateList(spdata);
        foreach (var renderer in renderers)
        {
            var key = renderer.sharedMaterial?.name ?? "";
            manager.ChangeToSpecialStateMaterial(key, renderer)?.SetColor("_Color", colour);
        }
    }

    /// <summary>The registered renderers' copies take the x-ray variant; disabling puts back the copies' own shader.</summary>
    public void PlayXRay(bool enable)
    {
        isMainPlayer = enable;
        if (Manager is not { } manager) return;
        foreach (var r in renderers)
        {
            if (!selfRendererDic.TryGetValue(r, out var data) || data.oldMaterial is null || data.newMaterial is null) continue;
            if (enable) manager.ChangeToXRayShader(data.oldMaterial, data.newMaterial, r);
            else if (ReferenceEquals(r.sharedMaterial, data.newMaterial)) RenderManager.RestoreShader(data.oldMaterial, data.newMaterial);
        }
    }

    public void PlayTransparent(bool enable)
    {
        if (Manager is not { } manager) return;
        foreach (var r in renderers)
            if (selfRendererDic.TryGetValue(r, out var data) && data.oldMaterial is not null && data.newMaterial is not null)
                manager.ChangeToTransparentShader(data.oldMaterial, data.newMaterial, r, enable);
    }

    public override void OnMessage(IMessage message)
    {
        if (message.body is not LuaTable body || LuaTables.Get(body, "id", 0L) != entityID) return;
        message.handled = true;
        switch (message.name)
        {
            case "HIGHLIGHT_MODEL":
                PlayHighLight(LuaTables.Get(body, "duration", DefaultDuration));
                break;
            case "SLOWDOWN_MODEL":
                var c = LuaTables.Get(body, "color", SlowdownColor.ToVector4());
                PlayUnusualState(c.X, c.Y, c.Z, c.W, LuaTables.Get(body, "duration", DefaultDuration));
                break;
        }
    }

    protected override void OnDestroyed()
    {
        ClearShaderView();
        base.OnDestroyed();
    }
}
