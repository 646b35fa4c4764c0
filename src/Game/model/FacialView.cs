using System.Globalization;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Framework;
using NLua;
using Platform.Lua;
using TQ.Core;
using TQ.Mgr;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// Applies a Lua facial description to the avatar's face: blend-shape weights ("morphs"), two colour-mask textures
/// with three tints each, and the eye colour. The face is the head part's skinned renderer with blend shapes, which
/// the avatar loader hands over when the head loads; "CHANGE_FACIAL_INFO" for the view's entity applies a table.
/// Mask textures are cached by path for all views, weakly, so a mask nothing else holds can be unloaded.
/// </summary>
public class FacialView : UIPage
{
    public const string CHANGE_FACIAL_INFO = "CHANGE_FACIAL_INFO";
    public const string _FACIAL_ON = "_FACIAL_ON";
    public const string FACIAL_MASK0_KEY = "_FacialMask0";
    public const string FACIAL_MASK1_KEY = "_FacialMask1";
    public const string FACIAL_MASK0R_COLOR_KEY = "_FacialMask0RColor";
    public const string FACIAL_MASK0G_COLOR_KEY = "_FacialMask0GColor";
    public const string FACIAL_MASK0B_COLOR_KEY = "_FacialMask0BColor";
    public const string FACIAL_MASK1R_COLOR_KEY = "_FacialMask1RColor";
    public const string FACIAL_MASK1G_COLOR_KEY = "_FacialMask1GColor";
    public const string FACIAL_MASK1B_COLOR_KEY = "_FacialMask1BColor";
    public const string EYE_COLOR_KEY = "_Color";

    public long entityId { get; set; }
    public SkinnedMeshRenderer? faceRenderer;
    public Renderer[]? eyeballRenderers;
    static readonly Dictionary<string, WeakReference<Texture2D>> colorMaskDict = new(StringComparer.Ordinal);
    /// <summary>Each cached mask keeps its load request alive only as long as the texture itself lives.</summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, BaseRequest> maskRequests = new();
    public CommonShaderView? shaderView;
    public readonly FacialInfo facialInfo = new();
    readonly string[] msgList = [CHANGE_FACIAL_INFO];

    public override string[]? messages => msgList;

    /// <summary>The face's current description.</summary>
    public sealed class FacialInfo
    {
        public bool isActive;
        public readonly Dictionary<string, float> morphs = new(StringComparer.Ordinal);
        public Texture2D? mask0, mask1;
        public Color mask0R, mask0G, mask0B, mask1R, mask1G, mask1B, eyeColor;
    }

    public void Initialize(long entityId)
    {
        this.entityId = entityId;
        shaderView = gameObject.GetOrAddComponent<CommonShaderView>();
    }

    public override void OnMessage(IMessage message)
    {
        if (message.name != CHANGE_FACIAL_INFO || message.body is not LuaTable table) return;
        if (LuaTables.Get(table, "id", 0L) != entityId) return;
        message.handled = true;
        SetFacialInfo(table);
    }

    static Color ColorOf(LuaTable data, string key)
    {
        var value = LuaTables.Get<object?>(data, key, null);
        return value switch
        {
            Color c => c,
            LuaTable t => new Color(LuaTables.Get(t, "r", 0f), LuaTables.Get(t, "g", 0f), LuaTables.Get(t, "b", 0f), LuaTables.Get(t, "a", 0f)),
            _ => Color.clear,
        };
    }

    public void SetFacialInfo(LuaTable? data)
    {
        if (data is null)
        {
            facialInfo.isActive = false;
            ClearRendererFacial(faceRenderer);
            return;
        }
        facialInfo.isActive = true;
        facialInfo.morphs.Clear();
        if (LuaTables.Get<LuaTable?>(data, "morphs", null) is { } morphs)
            foreach (var key in morphs.Keys)
                if (morphs[key] is IConvertible value && Convert.ToString(key, CultureInfo.InvariantCulture) is { } name)
                    facialInfo.morphs[name] = Convert.ToSingle(value, CultureInfo.InvariantCulture);
        facialInfo.mask0 = GetColorMask(LuaTables.Get<string?>(data, "mask0", null));
        if (facialInfo.mask0 is not null)
            (facialInfo.mask0R, facialInfo.mask0G, facialInfo.mask0B) = (ColorOf(data, "mask0RColor"), ColorOf(data, "mask0GColor"), ColorOf(data, "mask0BColor"));
        facialInfo.mask1 = GetColorMask(LuaTables.Get<string?>(data, "mask1", null));
        if (facialInfo.mask1 is not null)
            (facialInfo.mask1R, facialInfo.mask1G, facialInfo.mask1B) = (ColorOf(data, "mask1RColor"), ColorOf(data, "mask1GColor"), ColorOf(data, "mask1BColor"));
        facialInfo.eyeColor = ColorOf(data, "eyeColor");
        SetRendererFacial(faceRenderer);
        SetEyeballsColor(eyeballRenderers);
    }

    /// <summary>Receives the face part's object; the face itself comes as <see cref="faceRenderer"/>, so this does nothing.</summary>
    public void SetFace(GameObject? faceObj) { }

    public void SetEyeballs(GameObject? eyeballObj)
    {
        eyeballRenderers = eyeballObj is null ? null : eyeballObj.GetComponentsInChildren<MeshRenderer>(false);
        SetEyeballsColor(eyeballRenderers);
    }

    public void SetEyeballsColor(Renderer[]? eyes)
    {
        if (eyes is null || !facialInfo.isActive) return;
        foreach (var r in eyes)
            if (r.IsAlive() && OwnMaterial(r) is Material m) m.SetColor(EYE_COLOR_KEY, facialInfo.eyeColor);
    }

    static Material? OwnMaterial(Renderer r) => r.materials is { Length: > 0 } own ? own[0] as Material : null;

    public void EnableRendererFacial(Renderer? renderer, bool on)
    {
        if (!renderer.IsAlive() || OwnMaterial(renderer!) is not Material m) return;
        if (on) m.EnableKeyword(_FACIAL_ON);
        else m.DisableKeyword(_FACIAL_ON);
    }

    /// <summary>Every blend shape of the face with its weight, in a table the Lua host makes; nil without a face.</summary>
    public LuaTable? GetFacialMorphs()
    {
        if (!faceRenderer.IsAlive() || AppFacade.luaManager?.DoString("return {}")?.FirstOrDefault() is not LuaTable table) return null;
        var shapes = faceRenderer!.sharedMesh?.blendShapes;
        if (shapes is null) return table;
        for (int i = 0; i < shapes.Count; i++) table[shapes[i].name] = (double)faceRenderer.GetBlendShapeWeight(i);
        return table;
    }

    public void SetRendererFacial(SkinnedMeshRenderer? renderer)
    {
        if (!renderer.IsAlive() || !facialInfo.isActive) return;
        if (renderer!.sharedMesh?.blendShapes is { } shapes)
            for (int i = 0; i < shapes.Count; i++) renderer.SetBlendShapeWeight(i, facialInfo.morphs.GetValueOrDefault(shapes[i].name));
        foreach (var data in renderer.materials)
        {
            if (data is not Material m) continue;
            m.EnableKeyword(_FACIAL_ON);
            m.SetTexture(FACIAL_MASK0_KEY, facialInfo.mask0);
            m.SetColor(FACIAL_MASK0R_COLOR_KEY, facialInfo.mask0R);
            m.SetColor(FACIAL_MASK0G_COLOR_KEY, facialInfo.mask0G);
            m.SetColor(FACIAL_MASK0B_COLOR_KEY, facialInfo.mask0B);
            m.SetTexture(FACIAL_MASK1_KEY, facialInfo.mask1);
            m.SetColor(FACIAL_MASK1R_COLOR_KEY, facialInfo.mask1R);
            m.SetColor(FACIAL_MASK1G_COLOR_KEY, facialInfo.mask1G);
            m.SetColor(FACIAL_MASK1B_COLOR_KEY, facialInfo.mask1B);
        }
    }

    public void ClearRendererFacial(SkinnedMeshRenderer? renderer)
    {
        if (!renderer.IsAlive()) return;
        if (renderer!.sharedMesh?.blendShapes is { } shapes)
            for (int i = 0; i < shapes.Count; i++) renderer.SetBlendShapeWeight(i, 0);
        foreach (var data in renderer.materials)
        {
            if (data is not Material m) continue;
            m.DisableKeyword(_FACIAL_ON);
            m.SetTexture(FACIAL_MASK0_KEY, null);
            m.SetTexture(FACIAL_MASK1_KEY, null);
        }
    }

    /// <summary>The mask texture at a script-given path (checked by the resource layer), loaded once while it lives.</summary>
    public static Texture2D? GetColorMask(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (colorMaskDict.TryGetValue(path, out var weak) && weak.TryGetTarget(out var cached) && cached.IsAlive()) return cached;
        var request = ResourceManager.LoadAsset(path, typeof(Texture2D));
        if (request.asset is not Texture2D texture)
        {
            request.Dispose();
            return null;
        }
        maskRequests.AddOrUpdate(texture, request);
        if (weak is not null) weak.SetTarget(texture);
        else colorMaskDict[path] = new WeakReference<Texture2D>(texture);
        return texture;
    }

    public void OnDestroyView()
    {
        ClearRendererFacial(faceRenderer);
        facialInfo.isActive = false;
    }
}
