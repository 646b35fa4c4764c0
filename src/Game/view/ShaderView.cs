using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// The entity's material looks over the renderers handed to it: while a rim highlight, a glow, a dissolve or the
/// x-ray look is active its renderers draw their own material instances, otherwise their shared materials again.
/// Its per-frame update runs, in order, the highlight timer, the player position and the dissolve. Class-wide, it
/// keeps the material level-of-detail and shadow-receive distances that the quality switches store, and the global
/// dark-world look. It answers its messages only while renderers are registered with it: the common shader view
/// owns an entity's loaded renderers, so a "HIGHLIGHT_MODEL" lights them once, there.
/// </summary>
public class ShaderView : UIPage
{
    public const string _RIMEFFECT_ON = "_RIMEFFECT_ON";
    public const string RIM_VALUE_KEY = "_RimPower";
    public const string RIM_COLOR_KEY = "_RimColor";
    public const string _BURNEFFECT_ON = "_BURNEFFECT_ON";
    public const string _STONEEFFECT_ON = "_STONEEFFECT_ON";
    public const string _XRAY_ON = "_XRAY_ON";
    public const string DISSOLVE_PARAM_KEY = "_DissolveParam";
    public const string _DEBUG_DARKWORLD_KEYWORD = "_DARKWORLD_ON";
    public const string _DEBUG_DARKWORLD_SCALE = "_DarkWorldScale";
    public const string _PLAYERPOS_KEY = "_PlayerPos";
    public const string MATERIAL_LOD1_DISTANCE_KEY = "MATERIAL_LOD1_DISTANCE";
    public const string MATERIAL_LOD2_DISTANCE_KEY = "MATERIAL_LOD2_DISTANCE";
    public const string QUALITY_SHADOW_RECIVE_DISTANCE_KEY = "QUALITY_SHADOW_RECIVE_DISTANCE";
    public const float DefaultLod1Distance = 15f;
    public const float DefaultLod2Distance = 40f;
    public const float DefaultShadowReceiveDistance = 10f;
    public const float DISSOLVE_EDGE = 0.03f;

    static readonly string[] msgList = ["HIGHLIGHT_MODEL", "PLAY_GLOW_EFFECT", "STOP_GLOW_EFFECT"];

    public bool isInHighLight { get; protected set; }
    public bool isInGlow { get; protected set; }
    public bool isInXRay { get; protected set; }
    public bool isInDissolve { get; protected set; }
    public float highLightDuration { get; protected set; }
    public readonly List<Material> materials = new();
    public long entityId { get; protected set; }
    public bool isDissolvePlaying { get; protected set; }
    public float dissolveAmount { get; protected set; }
    public float dissolveSpeed { get; protected set; } = 0.3f;
    public float playerRadiusFactor { get; private set; } = 1;
    public Transform? playerTrans { get; private set; }
    public ShadowCastingMode shadowCastMode { get; private set; } = ShadowCastingMode.On;

    protected readonly Dictionary<Renderer, IMaterialData?[]> sharedRendererMaterialsTable = new(ReferenceEqualityComparer.Instance);
    protected readonly Dictionary<Renderer, IMaterialData?[]> rendererMaterialsTable = new(ReferenceEqualityComparer.Instance);
    PropertyBlock? propertyBlock;

    /// <summary>Whether the stored distances were read in this run; the first initialisation reads them, later ones do not.</summary>
    sealed class LodSettings { public bool isLODSettingInitialized; }

    public override string[]? messages => msgList;

    bool isModified => isInHighLight || isInGlow || isInXRay || isInDissolve;

    public virtual void InitShaderView(long entityId)
    {
        this.entityId = entityId;
        ClearShaderView();
        if (propertyBlock is null) propertyBlock = new PropertyBlock();
        else propertyBlock.Clear();
        var lod = World.Current.GetSystem<LodSettings>();
        if (lod.isLODSettingInitialized) return;
        InitLODQuality(true);
        lod.isLODSettingInitialized = true;
    }

    /// <summary>Reads the three stored distances with their defaults and, when <paramref name="resave"/>, writes them back.</summary>
    public static void InitLODQuality(bool resave)
    {
        float lod1 = PrefsUtil.GetFloat(MATERIAL_LOD1_DISTANCE_KEY, DefaultLod1Distance);
        float lod2 = PrefsUtil.GetFloat(MATERIAL_LOD2_DISTANCE_KEY, DefaultLod2Distance);
        float shadow = PrefsUtil.GetFloat(QUALITY_SHADOW_RECIVE_DISTANCE_KEY, DefaultShadowReceiveDistance);
        if (!resave) return;
        PrefsUtil.SetFloat(MATERIAL_LOD1_DISTANCE_KEY, lod1);
        PrefsUtil.SetFloat(MATERIAL_LOD2_DISTANCE_KEY, lod2);
        PrefsUtil.SetFloat(QUALITY_SHADOW_RECIVE_DISTANCE_KEY, shadow);
    }

    /// <summary>Records the renderer's shared materials and its own instances; it draws the shared ones until a look starts.</summary>
    public virtual void RegisterRenderer(Renderer? renderer)
    {
        if (!renderer.IsAlive()) return;
        var shared = (IMaterialData?[])renderer!.sharedMaterials.Clone();
        sharedRendererMaterialsTable[renderer] = shared;
        rendererMaterialsTable[renderer] = (IMaterialData?[])renderer.materials.Clone();
        renderer.sharedMaterials = (IMaterialData?[])shared.Clone();
        if (propertyBlock is not null) renderer.SetPropertyBlock(propertyBlock);
        renderer.shadowCastingMode = shadowCastMode;
    }

    public virtual void UnregisterRenderer(Renderer? renderer)
    {
        if (renderer is null) return;
        sharedRendererMaterialsTable.Remove(renderer);
        rendererMaterialsTable.Remove(renderer);
    }

    /// <summary>The renderer's instances become its recorded shared materials and are put on it.</summary>
    public void MarkRendererMaterialsHandled(Renderer renderer)
    {
        if (!rendererMaterialsTable.TryGetValue(renderer, out var own)) return;
        sharedRendererMaterialsTable[renderer] = own;
        renderer.sharedMaterials = (IMaterialData?[])own.Clone();
    }

    public void ClearShaderView()
    {
        ForEachInstance(m =>
        {
            m.DisableKeyword(_RIMEFFECT_ON);
            m.DisableKeyword(_BURNEFFECT_ON);
            m.DisableKeyword(_STONEEFFECT_ON);
        });
        isInDissolve = isInHighLight = isInGlow = false;
        UpdateMaterialState(false);
        sharedRendererMaterialsTable.Clear();
        rendererMaterialsTable.Clear();
    }

    public void SetShadwCastingMode(ShadowCastingMode mode) => shadowCastMode = mode;

    public void SetRendererTypeMask(float bloom, float noBloom)
    {
        propertyBlock ??= new PropertyBlock();
        propertyBlock.SetFloat("_RendererTypeMaskBloom", bloom);
        propertyBlock.SetFloat("_RendererTypeMaskNoBloom", noBloom);
        foreach (var r in rendererMaterialsTable.Keys) if (r.IsAlive()) r.SetPropertyBlock(propertyBlock);
    }

    public Vector2 GetRendererTypeMask() =>
        propertyBlock is null ? Vector2.Zero
            : new Vector2(propertyBlock.GetFloat("_RendererTypeMaskBloom"), propertyBlock.GetFloat("_RendererTypeMaskNoBloom"));

    public bool HighLightModel(LuaTable? table)
    {
        float strength = table is null ? 0.5f : LuaTables.Get(table, "strength", 0.5f);
        float duration = table is null ? 0.1f : LuaTables.Get(table, "duration", 0.1f);
        var colour = table is null ? Vector4.One : LuaTables.Get(table, "color", Vector4.One);
        PlayHighLight(strength, duration, colour);
        return true;
    }

    public void PlayHighLight(float strength, float duration, Vector4 colour)
    {
        SetRim(strength, colour);
        highLightDuration = duration;
        isInHighLight = true;
        UpdateMaterialState(false);
    }

    public void PlayGlow(LuaTable? table) =>
        PlayGlow(table is null ? 10 : LuaTables.Get(table, "strength", 10f), table is null ? Vector4.One : LuaTables.Get(table, "color", Vector4.One));

    public void PlayGlow(float strength, Vector4 colour)
    {
        SetRim(strength, colour);
        isInGlow = true;
        UpdateMaterialState(false);
    }

    public void StopGlow()
    {
        ForEachInstance(m => m.DisableKeyword(_RIMEFFECT_ON));
        isInGlow = false;
        UpdateMaterialState(false);
    }

    void SetRim(float strength, Vector4 colour) => ForEachInstance(m =>
    {
        m.EnableKeyword(_RIMEFFECT_ON);
        m.SetFloat(RIM_VALUE_KEY, strength);
        m.SetColor(RIM_COLOR_KEY, new Color(colour.X, colour.Y, colour.Z, colour.W));
    });

    public void EnableXRay(bool enable)
    {
        ForEachInstance(m => { if (enable) m.EnableKeyword(_XRAY_ON); else m.DisableKeyword(_XRAY_ON); });
        isInXRay = enable;
        UpdateMaterialState(false);
    }

    public void EnableKeyWord(string keyword, bool enable)
    {
        ForEachInstance(m => { if (enable) m.EnableKeyword(keyword); else m.DisableKeyword(keyword); });
        UpdateMaterialState(true);
    }

    public void SetFloat(string key, float value) => SetWhereDeclared(key, m => m.SetFloat(key, value));
    public void SetInt(string key, int value) => SetWhereDeclared(key, m => m.SetInt(key, value));
    public void SetVector(string key, float x, float y) => SetVector(key, new Vector4(x, y, 0, 0));
    public void SetVector(string key, float x, float y, float z) => SetVector(key, new Vector4(x, y, z, 0));
    public void SetVector(string key, float x, float y, float z, float w) => SetVector(key, new Vector4(x, y, z, w));
    public void SetVector(string key, Vector4 value) => SetWhereDeclared(key, m => m.SetVector(key, value));
    public void SetColor(string key, Color value) => SetWhereDeclared(key, m => m.SetColor(key, value));

    void SetWhereDeclared(string key, Action<Material> set)
    {
        ForEachInstance(m => { if (m.HasProperty(key)) set(m); });
        UpdateMaterialState(true);
    }

    /// <summary>"_DissolveParam" for amount a with edge e: (a, a + e, -1 / e, a / e).</summary>
    public static Vector4 DissolveParam(float amount) =>
        new(amount, amount + DISSOLVE_EDGE, -1 / DISSOLVE_EDGE, amount / DISSOLVE_EDGE);

    /// <summary>Mode 0 burns, 1 turns to stone; a revert plays from fully dissolved back to none.</summary>
    public void PlayDissolve(int mode, float duration, bool revertPlay)
    {
        if (MathF.Abs(duration) < 1e-5f)
        {
            dissolveAmount = revertPlay ? 0 : 1;
            isDissolvePlaying = false;
        }
        else
        {
            dissolveSpeed = 1 / MathF.Abs(duration);
            if (revertPlay)
            {
                dissolveSpeed = -dissolveSpeed;
                dissolveAmount = 1;
            }
            else dissolveAmount = 0;
            isDissolvePlaying = true;
        }
        SetDissolveKeywords(mode, true);
        isInDissolve = true;
        UpdateMaterialState(false);
    }

    public void SetDissolveMode(int mode, bool isOn)
    {
        isDissolvePlaying = false;
        if (isOn)
        {
            dissolveAmount = 1;
            SetDissolveKeywords(mode, true);
        }
        else ForEachInstance(m => m.DisableKeyword(mode == 0 ? _BURNEFFECT_ON : _STONEEFFECT_ON));
        isInDissolve = isOn;
        UpdateMaterialState(false);
    }

    void SetDissolveKeywords(int mode, bool on)
    {
        var param = DissolveParam(dissolveAmount);
        ForEachInstance(m =>
        {
            m.EnableKeyword(mode == 0 ? _BURNEFFECT_ON : _STONEEFFECT_ON);
            m.DisableKeyword(mode == 0 ? _STONEEFFECT_ON : _BURNEFFECT_ON);
            m.SetVector(DISSOLVE_PARAM_KEY, param);
        });
    }

    public void ResetDissolve()
    {
        ForEachInstance(m =>
        {
            m.DisableKeyword(_BURNEFFECT_ON);
            m.DisableKeyword(_STONEEFFECT_ON);
        });
        isInDissolve = isDissolvePlaying = false;
        UpdateMaterialState(false);
    }

    public void SetPlayerTransform(Transform? transform, float radius)
    {
        playerTrans = transform;
        playerRadiusFactor = 1 / (MathF.Abs(radius) + 0.001f);
    }

    public static void EnableGlobalDarkWorld(bool active) => ShaderGlobals.current.SetKeyword(_DEBUG_DARKWORLD_KEYWORD, active);

    public static void ChangeGlobalDardWorldValue(float value) => ShaderGlobals.current.SetFloat(_DEBUG_DARKWORLD_SCALE, value);

    /// <summary>The renderers draw their instances while a look is active (or when forced), their shared materials otherwise.</summary>
    protected void UpdateMaterialState(bool force)
    {
        var table = isModified || force ? rendererMaterialsTable : sharedRendererMaterialsTable;
        foreach (var (r, set) in table) if (r.IsAlive()) r.sharedMaterials = (IMaterialData?[])set.Clone();
    }

    protected void ForEachInstance(Action<Material> action)
    {
        foreach (var set in rendererMaterialsTable.Values)
            foreach (var m in set)
                if (m is Material material) action(material);
    }

    protected override void OnUpdate()
    {
        float dt = Time.deltaTime;
        if (isInHighLight)
        {
            highLightDuration -= dt;
            if (highLightDuration <= 0)
            {
                ForEachInstance(m => m.DisableKeyword(_RIMEFFECT_ON));
                isInHighLight = false;
                UpdateMaterialState(false);
            }
        }
        if (playerTrans.IsAlive())
            ShaderGlobals.current.SetVector(_PLAYERPOS_KEY, new Vector4(playerTrans!.position, playerRadiusFactor));
        if (isDissolvePlaying)
        {
            dissolveAmount += dt * dissolveSpeed;
            var param = DissolveParam(dissolveAmount);
            ForEachInstance(m => m.SetVector(DISSOLVE_PARAM_KEY, param));
            if (dissolveSpeed < 0 && dissolveAmount <= 0) ResetDissolve();
            else if (dissolveAmount >= 1) isDissolvePlaying = false;
        }
    }

    public override void OnMessage(IMessage message)
    {
        if (rendererMaterialsTable.Count == 0 || message.body is not LuaTable body || LuaTables.Get(body, "id", 0L) != entityId) return;
        message.handled = true;
        switch (message.name)
        {
            case "HIGHLIGHT_MODEL": HighLightModel(body); break;
            case "PLAY_GLOW_EFFECT": PlayGlow(body); break;
            case "STOP_GLOW_EFFECT": StopGlow(); break;
        }
    }
}
