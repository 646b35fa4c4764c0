using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.FwGame;

/// <summary>What makes an after-image: a fixed time interval or a fixed distance moved.</summary>
public enum GhostShadowType { Time = 0, Distance = 1 }

/// <summary>
/// After-images of a character while the trail is open: every <see cref="nextCreateIntervalTime"/> seconds (or every
/// <see cref="intervalDis"/> units moved) each mesh of the object is copied where it stands, shown for
/// <see cref="lifeTime"/> seconds and hidden. A skinned mesh's copy is its pose baked into a plain mesh; a plain mesh's
/// copy is a clone of its object. Hidden copies are reused (a reused skinned copy keeps the pose baked for it) unless
/// <see cref="isEveryNewMesh"/>, and one hidden <see cref="destroyTime"/> seconds after it was last shown is destroyed.
/// With <see cref="isAddCharacterAlphaCtrl"/> each copy fades through its own <see cref="CharacterAlphaCtrl"/>.
/// Copies are made in the late update, after the animation, so they hold this frame's pose. Scripts open and close it.
/// </summary>
public sealed class GhostShadow : Script
{
    public Transform? parent;
    public bool isOpen;
    public GhostShadowType shadowType = GhostShadowType.Time;
    public int shadowTypeInt;
    public bool isEveryNewMesh;
    public bool isFirstCreate = true;
    public float nextCreateIntervalTime = 0.1f;
    public float lifeTime = 0.3f;
    internal float lastCreateTime;
    public float intervalDis = 0.2f;
    internal Vector3 lastPos;
    public float destroyTime = 20;
    public float scaleFactor = 1;
    public bool isAddCharacterAlphaCtrl;
    public string mainColorName = "_Color";
    public string? shaderName;
    public bool isNeedAlterAlpha = true;
    public float alpha;
    public float lightIntensity = -1;
    internal MeshFilter[]? meshFilters;
    internal SkinnedMeshRenderer[]? skinnedMeshRenderers;
    internal readonly List<ShadowData> shadowDatas = new();
    internal readonly List<ShadowData> destoryShadowDatas = new();

    /// <summary>Every copy, in the order made, for scripts to read (where the after-images stand, how faded).</summary>
    public IReadOnlyList<ShadowData> copies => shadowDatas;

    protected override void OnStart()
    {
        meshFilters = gameObject.GetComponentsInChildren<MeshFilter>(false);
        skinnedMeshRenderers = gameObject.GetComponentsInChildren<SkinnedMeshRenderer>(false);
    }

    /// <summary>Starts the trail: the next step copies at once; every copy still shown is hidden now.</summary>
    public void Open()
    {
        isOpen = true;
        isFirstCreate = true;
        lastPos = transform.position;
        lastCreateTime = Time.time;
        shadowType = shadowTypeInt == 1 ? GhostShadowType.Distance : GhostShadowType.Time;
        foreach (var data in shadowDatas)
            if (data.isUse) data.Recycle();
    }

    /// <summary>Stops making copies; those shown run out at their own hide time.</summary>
    public void Close() => isOpen = false;

    protected override void OnLateUpdate()
    {
        float now = Time.time;
        foreach (var data in shadowDatas)
        {
            if (!data.isUse && now >= data.overDestoryTime) destoryShadowDatas.Add(data);
            else if (data.isUse && data.isStart && now >= data.hideTime) data.Recycle();
        }
        foreach (var data in destoryShadowDatas)
        {
            shadowDatas.Remove(data);
            data.Dispose();
        }
        destoryShadowDatas.Clear();
        if (!isOpen) return;
        if (shadowType == GhostShadowType.Time)
        {
            if (!isFirstCreate && now - lastCreateTime < nextCreateIntervalTime) return;
            isFirstCreate = false;
            lastCreateTime = now;
        }
        else
        {
            var position = transform.position;
            if (!isFirstCreate && Vector3.Distance(position, lastPos) < intervalDis) return;
            isFirstCreate = false;
            lastPos = position;
        }
        MakeCopies(now);
    }

    void MakeCopies(float now)
    {
        if (skinnedMeshRenderers is not null)
            foreach (var skinned in skinnedMeshRenderers)
                if (skinned.IsAlive()) Place(skinned, true, now);
        if (meshFilters is not null)
            foreach (var filter in meshFilters)
                if (filter.IsAlive()) Place(filter, false, now);
    }

    void Place(Component source, bool skinned, float now)
    {
        var data = isEveryNewMesh ? null : FirstHidden(skinned);
        if (data is null)
        {
            var copy = skinned ? BakedCopy((SkinnedMeshRenderer)source) : Clone((MeshFilter)source);
            if (copy is null) return;
            if (parent.IsAlive()) copy.transform.SetParent(parent, false);
            if (isAddCharacterAlphaCtrl)
            {
                var ctrl = copy.GetComponent<CharacterAlphaCtrl>() ?? copy.AddComponent<CharacterAlphaCtrl>();
                ctrl.fadeOutTime = lifeTime;
                ctrl.mainColorName = mainColorName;
                ctrl.shaderName = shaderName;
                ctrl.isNeedAlterAlpha = isNeedAlterAlpha;
                ctrl.lightIntensity = lightIntensity;
                ctrl.UpdateParams(true);
            }
            data = new ShadowData(copy, skinned, isAddCharacterAlphaCtrl, isNeedAlterAlpha, copy.GetComponent<CharacterAlphaCtrl>());
            shadowDatas.Add(data);
        }
        var t = data.go!.transform;
        data.go.layer = gameObject.layer;
        t.localScale = source.transform.localScale * scaleFactor;
        t.position = source.transform.position;
        t.rotation = source.transform.rotation;
        if (!data.isUse) data.SetShow(now + lifeTime, now + destroyTime, alpha);
    }

    ShadowData? FirstHidden(bool skinned)
    {
        foreach (var data in shadowDatas)
            if (!data.isUse && data.isSkinnedMesh == skinned && data.go.IsAlive()) return data;
        return null;
    }

    static GameObject? BakedCopy(SkinnedMeshRenderer source)
    {
        var mesh = new Mesh(source.name + " (ghost)");
        if (!source.BakeMesh(mesh))
        {
            EngineObject.DestroyNow(mesh);
            return null;
        }
        var copy = new GameObject(source.gameObject.name + " (ghost)");
        copy.AddComponent<MeshFilter>().sharedMesh = mesh;
        // Every sub-mesh keeps its material; the source's array is copied so the copy's changes stay its own.
        copy.AddComponent<MeshRenderer>().sharedMaterials = (IMaterialData?[])source.sharedMaterials.Clone();
        return copy;
    }

    static GameObject Clone(MeshFilter source)
    {
        var copy = EngineObject.Instantiate(source.gameObject);
        if (copy.GetComponent<GhostShadow>() is { } trail) trail.enabled = false;
        return copy;
    }

    protected override void OnDisable()
    {
        foreach (var data in shadowDatas) data.Dispose();
        shadowDatas.Clear();
        destoryShadowDatas.Clear();
    }

    protected override void OnDestroyed()
    {
        parent = null;
        meshFilters = null;
        skinnedMeshRenderers = null;
        shadowDatas.Clear();
        destoryShadowDatas.Clear();
    }

    /// <summary>One after-image copy: its object, whether it is shown, and when it hides and when, hidden, it goes.</summary>
    public sealed class ShadowData(GameObject go, bool isSkinnedMesh, bool isAddCharacterAlphaCtrl, bool isNeedAlterAlpha, CharacterAlphaCtrl? characterAlphaCtrl)
    {
        public GameObject? go = go;
        public float overDestoryTime;
        public bool isSkinnedMesh = isSkinnedMesh;
        public bool isUse;
        public CharacterAlphaCtrl? characterAlphaCtrl = characterAlphaCtrl;
        public readonly bool isAddCharacterAlphaCtrl = isAddCharacterAlphaCtrl;
        public readonly bool isNeedAlterAlpha = isNeedAlterAlpha;
        public float hideTime;
        public bool isStart;

        bool Fades => isAddCharacterAlphaCtrl && isNeedAlterAlpha && characterAlphaCtrl.IsAlive();

        /// <summary>
        /// Shows the copy until <paramref name="hideAt"/>. The object is switched on first: switching it on makes its
        /// transparency component write its start colour, which would otherwise cover the alpha given here.
        /// </summary>
        public void SetShow(float hideAt, float destroyAt, float showAlpha)
        {
            overDestoryTime = destroyAt;
            hideTime = hideAt;
            isStart = true;
            isUse = true;
            go?.SetActive(true);
            if (!characterAlphaCtrl.IsAlive()) return;
            if (Fades) characterAlphaCtrl!.Open();
            if (showAlpha > 0) characterAlphaCtrl!.SetAlpha(showAlpha);
        }

        /// <summary>Hides the copy for reuse; it still goes at the destroy time of its last showing.</summary>
        public void Recycle()
        {
            if (Fades) characterAlphaCtrl!.Close();
            go?.SetActive(false);
            isUse = false;
            isStart = false;
            hideTime = 0;
        }

        /// <summary>Destroys the copy's object, and the mesh baked for it.</summary>
        public void Dispose()
        {
            // A plain copy draws the source's own mesh asset; only a baked one belongs to the copy.
            bool baked = isSkinnedMesh;
            overDestoryTime = 0;
            isSkinnedMesh = false;
            isUse = false;
            if (go.IsAlive())
            {
                if (baked && go!.GetComponent<MeshFilter>()?.sharedMesh is Mesh mesh) EngineObject.Destroy(mesh);
                EngineObject.Destroy(go);
            }
            go = null;
            characterAlphaCtrl = null;
        }
    }
}
