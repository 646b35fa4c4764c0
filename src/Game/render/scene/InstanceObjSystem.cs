using System.Collections;
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Scene;

/// <summary>
/// Draws a scene's baked repeated props (<see cref="info"/>) as one instanced draw per category. Two sphere
/// visibility groups follow the main camera's children "CullingCamera" (the drawn set) and "CullingCamera2" (the
/// shadow view): an instance the main one sees is in its category's visible set; one only the shadow one sees is in
/// the shadow-only set, drawn into the shadow maps alone (one more instanced draw per category). Categories get render queues from <see cref="opaque"/> and <see cref="cutout"/> in the
/// order their instanced materials are made, counted across frames for this system (1999 for
/// <see cref="FirstRenderIndex"/> when it is opaque). Each system sizes its own sphere tables from its info.
/// </summary>
public sealed partial class InstanceObjSystem : Script
{
    public const string LightmapName = "_Lightmap", LightmapDirName = "_LightmapInd", LightmapUVName = "_LightmapUV", WindOffsetName = "_WindOffset";
    public const string CullingCameraName = "CullingCamera", ShadowCullingCameraName = "CullingCamera2";

    public InstanceObjInfo? info;
    public bool mainCullingOrthographic;
    public float shadowCameraZOffset;
    public int[]? noShadowGroupIndex;
    public int FirstRenderIndex = -1;
    public int opaque = 2100;
    public int cutout = 2400;
    public ITextureData? lightmapColor;
    public ITextureData? lightmapDir;
    public List<GameObject>? deleteOnPlayList;

    public int deleteNum;
    public int firstNoShadowIndex, lastNoShadowIndex;
    public int initOpaque, initCutout;
    public int cataCount, boundCount;
    public bool cullingSetted;
    public CullingGroup? culling, shadowCulling;

    BoundingSphere[] _boundingSpheres = [];
    InsObjID[] _insObjIDs = [];
    int[] _cullingResults = [];
    int[] _shadowCullingResults = [];
    PropertyBlock[] _blocks = [];
    PropertyBlock[] _shadowBlocks = [];
    InstanceSet[] _visible = [];
    InstanceSet[] _shadowOnly = [];
    readonly Dictionary<int, Material> _normalInstancedMatDic = new();

    /// <summary>Instances drawn this frame over all categories, and the draws issued.</summary>
    public int drawnInstances { get; private set; }
    public int drawCalls { get; private set; }

    public ReadOnlySpan<BoundingSphere> boundingSpheres => _boundingSpheres;
    public ReadOnlySpan<InsObjID> insObjIDs => _insObjIDs;
    public int VisibleCount(int cat) => _visible[cat].count;
    public int ShadowOnlyCount(int cat) => _shadowOnly[cat].count;

    protected override void OnStart()
    {
        initOpaque = opaque;
        initCutout = cutout;
        var datas = info?.objDatas ?? [];
        cataCount = datas.Count;
        int total = info?.instanceCount ?? 0;
        _boundingSpheres = new BoundingSphere[total];
        _insObjIDs = new InsObjID[total];
        _blocks = new PropertyBlock[cataCount];
        _shadowBlocks = new PropertyBlock[cataCount];
        _visible = new InstanceSet[cataCount];
        _shadowOnly = new InstanceSet[cataCount];
        int k = 0;
        for (int cat = 0; cat < cataCount; cat++)
        {
            var d = datas[cat];
            _blocks[cat] = new PropertyBlock();
            _shadowBlocks[cat] = new PropertyBlock();
            _visible[cat] = new InstanceSet(d.objCount);
            _shadowOnly[cat] = new InstanceSet(d.objCount);
            for (int i = 0; i < d.objCount; i++, k++)
            {
                var b = d.objWorldBounds[i];
                _boundingSpheres[k] = new BoundingSphere(new Vector3(b.X, b.Y, b.Z), b.W * 1.1f);
                _insObjIDs[k] = new InsObjID(cat, i);
            }
        }
        boundCount = k;
        _cullingResults = new int[k];
        _shadowCullingResults = new int[k];
        if (noShadowGroupIndex is { Length: > 0 } ns)
        {
            firstNoShadowIndex = ns[0];
            lastNoShadowIndex = ns[^1];
        }
        if (deleteOnPlayList is { Count: > 0 })
        {
            deleteNum = deleteOnPlayList.Count;
            if (gameObject.activeInHierarchy) StartRoutine(DeleteOnPlay());
        }
    }

    IEnumerator DeleteOnPlay()
    {
        yield return null;
        while (deleteNum > 0)
        {
            yield return null;
            if (deleteOnPlayList is not { } list) yield break;
            var go = list[deleteNum - 1];
            list.RemoveAt(deleteNum - 1);
            deleteNum--;
            if (go.IsAlive()) Destroy(go);
        }
    }

    /// <summary>Binds both visibility groups to the main camera's culling children.</summary>
    public void SetCulling()
    {
        var main = Camera.main;
        if (main is null) return;
        var root = main.transform;
        var cullingT = root.Find(CullingCameraName);
        var shadowT = root.Find(ShadowCullingCameraName);
        culling = new CullingGroup { onStateChanged = OnChange };
        if (cullingT?.GetComponent<Camera>() is { } cullingCamera)
        {
            cullingT.localPosition += new Vector3(0, 0, shadowCameraZOffset);
            if (mainCullingOrthographic) { cullingCamera.orthographic = true; cullingCamera.orthographicSize = 6; }
            else { cullingCamera.orthographic = false; cullingCamera.fieldOfView = 25; }
            culling.targetCamera = cullingCamera;
        }
        else TQ.Utility.GameLog.LogWarning($"InstanceObjSystem: the main camera has no \"{CullingCameraName}\"; no props are drawn");
        culling.SetBoundingSpheres(_boundingSpheres);
        culling.SetBoundingSphereCount(boundCount);
        shadowCulling = new CullingGroup { onStateChanged = OnShadowChange, targetCamera = shadowT?.GetComponent<Camera>() };
        shadowCulling.SetBoundingSpheres(_boundingSpheres);
        shadowCulling.SetBoundingSphereCount(boundCount);
        cullingSetted = true;
    }

    void OnChange(CullingGroupEvent e) => DealWithIndex(e.index, e.isVisible, false);
    void OnShadowChange(CullingGroupEvent e) => DealWithIndex(e.index, e.isVisible, true);

    /// <summary>Moves one instance between its category's visible and shadow-only sets.</summary>
    public void DealWithIndex(int index, bool visible, bool fromShadow)
    {
        if ((uint)index >= (uint)boundCount) return;
        var (cat, i) = _insObjIDs[index];
        var d = info!.objDatas[cat];
        ref readonly var matrix = ref d.objMatrix[i];
        if (!fromShadow)
        {
            _cullingResults[index] = visible ? 1 : 0;
            if (visible)
            {
                _visible[cat].Add(matrix, d.objLightmapUV[i], d.objWind[i]);
                if (_shadowCullingResults[index] == 1) _shadowOnly[cat].Remove(matrix);
            }
            else
            {
                _visible[cat].Remove(matrix);
                if (_shadowCullingResults[index] == 1) _shadowOnly[cat].Add(matrix, default, d.objWind[i]);
            }
        }
        else if (visible)
        {
            _shadowCullingResults[index] = 1;
            if (_cullingResults[index] == 0) _shadowOnly[cat].Add(matrix, default, d.objWind[i]);
        }
        else
        {
            _shadowCullingResults[index] = 0;
            _shadowOnly[cat].Remove(matrix);
        }
    }

    protected override void OnUpdate()
    {
        drawnInstances = 0;
        drawCalls = 0;
        if (Camera.main is null || info is null) return;
        if (!cullingSetted) SetCulling();
        for (int cat = 0; cat < cataCount; cat++)
        {
            var d = info.objDatas[cat];
            if (d.objMesh is null || d.objMaterial is null) continue;
            DrawShadowOnly(cat, d);
            var set = _visible[cat];
            if (set.count == 0) continue;
            var block = _blocks[cat];
            block.Clear();
            if (lightmapColor is not null) block.SetTexture(LightmapName, lightmapColor);
            if (lightmapDir is not null) block.SetTexture(LightmapDirName, lightmapDir);
            block.SetVectorArray(LightmapUVName, set.lightmapUVs);
            block.SetFloatArray(WindOffsetName, set.winds);
            ImmediateDraws.DrawMeshInstanced(d.objMesh, 0, ChangeMaterial(cat, d), set.matrixs, set.count, block, true, true, 0);
            drawnInstances += set.count;
            drawCalls++;
        }
    }

    /// <summary>
    /// The instances only the shadow culling camera sees still throw their shadows into the picture: they are drawn
    /// into the shadow maps alone, unless the category is tagged as casting none.
    /// </summary>
    void DrawShadowOnly(int cat, InstanceObjData d)
    {
        var set = _shadowOnly[cat];
        if (set.count == 0 || IsNoShadow(cat)) return;
        var block = _shadowBlocks[cat];
        block.Clear();
        block.SetFloatArray(WindOffsetName, set.winds);
        ImmediateDraws.DrawShadowCastersInstanced(d.objMesh!, 0, ChangeMaterial(cat, d), set.matrixs, set.count, block, 0);
    }

    /// <summary>The category's instanced copy of its material, made once: light map on, "_INSTANCE" name, its queue, "NoShadow" when listed.</summary>
    public Material ChangeMaterial(int cataIndex, InstanceObjData data)
    {
        if (_normalInstancedMatDic.TryGetValue(cataIndex, out var cached)) return cached;
        var copy = (Material)data.objMaterial!.Copy();
        copy.EnableKeyword("LIGHTMAP_ON");
        copy.name = data.objMaterial.name + "_INSTANCE";
        if (copy.IsKeywordEnabled("ALPHA_TEST_ON")) copy.renderQueue = initCutout++;
        else if (cataIndex == FirstRenderIndex) copy.renderQueue = 1999;
        else copy.renderQueue = initOpaque++;
        if (IsNoShadow(cataIndex)) copy.SetOverrideTag("RenderType", "NoShadow");
        _normalInstancedMatDic[cataIndex] = copy;
        return copy;
    }

    public bool IsNoShadow(int cataIndex)
    {
        if (noShadowGroupIndex is not { Length: > 0 } list) return false;
        if (cataIndex < firstNoShadowIndex || cataIndex > lastNoShadowIndex) return false;
        return Array.IndexOf(list, cataIndex) >= 0;
    }

    protected override void OnDestroyed()
    {
        info = null;
        lightmapColor = lightmapDir = null;
        if (culling is not null) { culling.onStateChanged = null; culling.Dispose(); culling = null; }
        if (shadowCulling is not null) { shadowCulling.onStateChanged = null; shadowCulling.Dispose(); shadowCulling = null; }
        foreach (var m in _normalInstancedMatDic.Values) Destroy(m);
        _normalInstancedMatDic.Clear();
        deleteOnPlayList = null;
    }

    /// <summary>
    /// One set of a category: matrices, light-map scale-offsets and winds, parallel, at the full capacity of the
    /// category so that adding never allocates. Removing takes out the first entry whose matrix is equal, keeping order.
    /// </summary>
    sealed class InstanceSet(int capacity)
    {
        public readonly Matrix4x4[] matrixs = new Matrix4x4[capacity];
        public readonly Vector4[] lightmapUVs = new Vector4[capacity];
        public readonly float[] winds = new float[capacity];
        public int count;

        public void Add(in Matrix4x4 m, Vector4 uv, float wind)
        {
            if (count == matrixs.Length) return;
            matrixs[count] = m;
            lightmapUVs[count] = uv;
            winds[count] = wind;
            count++;
        }

        public void Remove(in Matrix4x4 m)
        {
            int at = Array.IndexOf(matrixs, m, 0, count);
            if (at < 0) return;
            int tail = count - at - 1;
            Array.Copy(matrixs, at + 1, matrixs, at, tail);
            Array.Copy(lightmapUVs, at + 1, lightmapUVs, at, tail);
            Array.Copy(winds, at + 1, winds, at, tail);
            count--;
        }
    }
}
