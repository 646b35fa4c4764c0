using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Framework;
using TQ.Core;
using TQ.FwGame;

namespace TQ.Mgr;

/// <summary>
/// Owns every material made at run time for an entity's look: reusable copies of renderer materials (queued per
/// source by the source's instance id), dissolve and special-state copies, the "_XRay" and "_Transparent" shader
/// variants and the enhancement-level material sets, and drives the timed dissolves, highlights and special states
/// each frame. A released copy is reset to its source before it is queued, so the next taker gets a clean copy.
/// </summary>
public partial class RenderManager : UIPage
{
    public const string SPECIAL_STATE_MAT = "Shader/Materials/SpecialStateMat.mat";
    public const string DISSOVLE_MAT = "Shader/Materials/DissolveMat.mat";
    public const int XRayQueue = 2454;
    public const string RenderTypeTag = "RenderType";

    readonly Dictionary<string, Queue<Material>> materialsDic = new(StringComparer.Ordinal);
    // Each copy handed out by GetMaterial and the material it was copied from, for the reset on release.
    readonly Dictionary<Material, Material> copySources = new(ReferenceEqualityComparer.Instance);
    // The key text of each source asked for, so a warm take makes no string.
    readonly Dictionary<Material, string> sourceKeys = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, string> xRayShaderDic = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> transparentShaderDic = new(StringComparer.Ordinal);
    readonly Dictionary<Material, Material> dissolveMaterialDic = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, Material> specialStateMaterialDic = new(StringComparer.Ordinal);
    readonly Dictionary<string, BaseRequest> loadedMaterials = new(StringComparer.OrdinalIgnoreCase);
    Material? dissolveTempMat, specialStateTempMat;

    public readonly List<dissolveData> dissolveList = new();
    public readonly List<highlightData> highLightList = new();
    public readonly List<specialStateData> specialStateList = new();

    PropertyBlock? globalBlock;
    public bool isInit { get; private set; }

    public const string dissolveID = "_DissolveCutout";
    public const string dissolveColorID = "_DissolveColor";
    public const string HighLightKeyword = "HIGH_LIGHT_ON";

    /// <summary>The shared values of every dissolving renderer; made by <see cref="Init"/>.</summary>
    public PropertyBlock? globalPropertyBlock => globalBlock;

    /// <summary>Once per run: the shared property block and, when the object is active, the per-frame loop.</summary>
    public void Init()
    {
        if (isInit) return;
        globalBlock = new PropertyBlock();
        if (gameObject.activeInHierarchy) StartRoutine(FrameLoop());
        isInit = true;
    }

    /// <summary>A copy of <paramref name="src"/>: the oldest released one of that source, or a new one named by its instance id.</summary>
    public Material GetMaterial(Material src)
    {
        if (!sourceKeys.TryGetValue(src, out var key)) sourceKeys[src] = key = src.InstanceId.ToString(CultureInfo.InvariantCulture);
        if (materialsDic.TryGetValue(key, out var queue) && queue.TryDequeue(out var reused)) return reused;
        var copy = (Material)src.Copy();
        copy.name = key;
        copySources[copy] = src;
        return copy;
    }

    /// <summary>Resets the copy to its source and queues it for reuse under its name.</summary>
    public void ReleaseMaterial(Material? material)
    {
        if (material is null || material.IsDestroyed) return;
        if (copySources.TryGetValue(material, out var source))
        {
            var name = material.name;
            material.CopyPropertiesFrom(source);
            material.name = name;
        }
        if (!materialsDic.TryGetValue(material.name, out var queue)) materialsDic[material.name] = queue = new Queue<Material>();
        if (!queue.Contains(material)) queue.Enqueue(material);
    }

    public void AddToDissolveList(dissolveData data) => dissolveList.Add(data);

    /// <summary>Starts the record: it is listed once, and starting it again restarts its time.</summary>
    public void AddToHighLightList(highlightData data)
    {
        data.playing = true;
        data.percent = 0;
        if (!highLightList.Contains(data)) highLightList.Add(data);
    }

    public bool CheckHighLightPlaying(highlightData? data) => data is not null && highLightList.Contains(data);

    public void AddToUnusualStateList(specialStateData data)
    {
        if (!CheckUnusualPlaying(data)) specialStateList.Add(data);
    }

    public bool CheckUnusualPlaying(specialStateData? data) => data is not null && specialStateList.Contains(data);

    /// <summary>Gives the renderer the dissolve copy of <paramref name="material"/>, made once per source from the template.</summary>
    public void ChangeToDissolveMaterial(Material? material, Renderer? renderer)
    {
        if (material is null || !renderer.IsAlive()) return;
        if (!dissolveMaterialDic.TryGetValue(material, out var copy))
        {
            dissolveTempMat ??= LoadMaterial(DISSOVLE_MAT);
            if (dissolveTempMat is null) return;
            copy = (Material)dissolveTempMat.Copy();
            copy.CopyPropertiesFrom(material);
            // The template's shader and keywords make the dissolve; the source gives everything else.
            copy.shaderName = dissolveTempMat.shaderName;
            foreach (var keyword in dissolveTempMat.shaderKeywords) copy.EnableKeyword(keyword);
            copy.name = material.name + "_Dissolve";
            copy.SetOverrideTag(RenderTypeTag, "BloomDissolve");
            copy.SetTexture("_MainTex", material.GetTexture("_MainTex"));
            if (material.shaderName.Contains("PBR", StringComparison.Ordinal))
            {
                copy.SetTexture("_NormalTex", material.GetTexture("_NormalTex"));
                copy.SetTexture("_PBRTex", material.GetTexture("_PBRTex"));
            }
            copy.SetTexture("_DissolveTexture", dissolveTempMat.GetTexture("_DissolveTexture"));
            copy.SetFloat("_DissolveLength", dissolveTempMat.GetFloat("_DissolveLength"));
            dissolveMaterialDic[material] = copy;
        }
        renderer!.sharedMaterial = copy;
    }

    /// <summary>Gives the renderer the special-state copy for <paramref name="key"/>, made once per key from the template.</summary>
    public Material? ChangeToSpecialStateMaterial(string key, Renderer? renderer)
    {
        if (!renderer.IsAlive()) return null;
        if (!specialStateMaterialDic.TryGetValue(key, out var copy))
        {
            specialStateTempMat ??= LoadMaterial(SPECIAL_STATE_MAT);
            if (specialStateTempMat is null) return null;
            copy = (Material)specialStateTempMat.Copy();
            copy.name = key + "_SpecialState";
            if (renderer!.sharedMaterial is Material current) copy.SetTexture("_MainTex", current.GetTexture("_MainTex"));
            specialStateMaterialDic[key] = copy;
        }
        renderer!.sharedMaterial = copy;
        return copy;
    }

    /// <summary>The renderer's shared material takes the "{0}_XRay" variant of <paramref name="material"/>'s shader and queue 2454.</summary>
    public void ChangeToXRayShader(Material? material, Material? newmaterial, Renderer? renderer)
    {
        if (material is null || !renderer.IsAlive() || renderer!.sharedMaterial is not Material target) return;
        if (FindVariant(xRayShaderDic, material.shaderName, "{0}_XRay") is not { } variant) return;
        target.shaderName = variant;
        target.renderQueue = XRayQueue;
    }

    /// <summary>
    /// Enabling gives the renderer's shared material the "{0}_Transparent" variant and the tag "Transparent";
    /// disabling puts back the source's shader, queue and tag (the copy's look before the swap).
    /// </summary>
    public void ChangeToTransparentShader(Material? material, Material? newmaterial, Renderer? renderer, bool enable)
    {
        if (material is null || !renderer.IsAlive() || renderer!.sharedMaterial is not Material target) return;
        if (!enable)
        {
            RestoreShader(material, target);
            return;
        }
        if (FindVariant(transparentShaderDic, material.shaderName, "{0}_Transparent") is not { } variant) return;
        target.shaderName = variant;
        target.SetOverrideTag(RenderTypeTag, "Transparent");
    }

    /// <summary>The copy takes back its source's shader and tag, and the queue a registered copy draws in.</summary>
    public static void RestoreShader(Material source, Material copy)
    {
        copy.shaderName = source.shaderName;
        copy.renderQueue = RegisteredQueue(source.renderQueue);
        copy.SetOverrideTag(RenderTypeTag, source.GetTag(RenderTypeTag));
    }

    /// <summary>The queue an entity's copy draws in: 2460 for sources of queue 2900 or less, the source's otherwise.</summary>
    public static int RegisteredQueue(int sourceQueue) => sourceQueue <= 2900 ? 2460 : sourceQueue;

    static string? FindVariant(Dictionary<string, string> found, string shaderName, string pattern)
    {
        if (found.TryGetValue(shaderName, out var known)) return known;
        var name = string.Format(CultureInfo.InvariantCulture, pattern, shaderName);
        if (ShaderLibrary.current.Find(name) is null) return null;
        found[shaderName] = name;
        return name;
    }

    public void SetShaderComparisonAlways(Renderer? renderer, bool flag)
    {
        if (!renderer.IsAlive()) return;
        foreach (var m in renderer!.sharedMaterials)
            if (m is Material material) material.SetFloat("_StencilComp", flag ? 8 : 2);
    }

    /// <summary>Destroys the dissolve, special-state and queued copies and empties their maps.</summary>
    public void Clear()
    {
        foreach (var material in dissolveMaterialDic.Values) EngineObject.Destroy(material);
        foreach (var material in specialStateMaterialDic.Values) EngineObject.Destroy(material);
        foreach (var queue in materialsDic.Values)
            foreach (var material in queue)
            {
                copySources.Remove(material);
                EngineObject.Destroy(material);
            }
        dissolveMaterialDic.Clear();
        specialStateMaterialDic.Clear();
        materialsDic.Clear();
        sourceKeys.Clear();
    }

    /// <summary>A material loaded synchronously and held for the run; none when it is missing.</summary>
    Material? LoadMaterial(string path)
    {
        if (loadedMaterials.TryGetValue(path, out var held)) return held.asset as Material;
        if (AppFacade.resManager is not { } resources) return null;
        var request = resources.LoadAsset(path, typeof(Material), -1);
        if (request.asset is not Material material)
        {
            request.Dispose();
            return null;
        }
        loadedMaterials[path] = request;
        return material;
    }

    IEnumerator FrameLoop()
    {
        while (true)
        {
            Tick(Time.deltaTime);
            yield return null;
        }
    }

    void Tick(float dt)
    {
        for (int i = dissolveList.Count - 1; i >= 0; i--)
        {
            var d = dissolveList[i];
            if (d.duration <= d.percent)
            {
                dissolveList.RemoveAt(i);
                continue;
            }
            float t = d.percent + dt;
            float cut = t / d.duration;
            globalBlock!.SetFloat(dissolveID, d.revert ? 1 - cut : cut);
            globalBlock.SetVector(dissolveColorID, d.dissolveColor);
            foreach (var r in d.renderers) if (r.IsAlive()) r.SetPropertyBlock(globalBlock);
            d.percent = t;
        }
        for (int i = highLightList.Count - 1; i >= 0; i--)
        {
            var h = highLightList[i];
            if (h.duration <= h.percent)
            {
                foreach (var r in h.renderers)
                    if (r.IsAlive() && r.sharedMaterial is Material m) m.DisableKeyword(HighLightKeyword);
                h.playing = false;
                highLightList.RemoveAt(i);
            }
            else h.percent += dt;
        }
        for (int i = specialStateList.Count - 1; i >= 0; i--)
        {
            var s = specialStateList[i];
            if (s.duration <= s.percent)
            {
                for (int k = 0; k < s.renderers.Count; k++)
                    if (s.renderers[k].IsAlive() && k < s.originMaterials.Count) s.renderers[k].sharedMaterial = s.originMaterials[k];
                specialStateList.RemoveAt(i);
            }
            else s.percent += dt;
        }
    }
}
