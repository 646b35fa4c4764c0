/*
 * Plays a run of weapon afterimages across a set of child anchors. OnWake collects the anchors,
 * Open takes over a weapon object as the hidden template, and OnUpdate closes expired anchors and
 * then pairs the next anchor (PointData) with an idle or new copy (WeaponInfoData). Anchor and
 * copy go in and out of use together, because PointData passes SetUse and Recycle on to its copy.
 * showIndex returns to 0 only in EnableResetInfo, so replaying a finished run needs that call or a
 * re-enable as well as Open.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using TQ.FwGame;

namespace TQ;

/// <summary>
/// Whirling-blade afterimages: the children whose names contain "point" are anchors; once opened, a copy of the
/// weapon template shows on one anchor per <see cref="showIntervalTime"/> (at most one per frame) and fades out over
/// <see cref="fadeOutTime"/> through its <see cref="CharacterAlphaCtrl"/>, after which the anchor closes and the copy
/// goes back to the pool. A template that is replaced or dropped is destroyed with its copies.
/// </summary>
public class PilihuixuanzhanCtrl : Script
{
    public float showIntervalTime = 0.02f;
    public float fadeOutTime = 0.2f;
    public int modelId;
    public GameObject? weaponGo;
    public Color realSkillColor = Color.white;
    public bool isRealSkill;
    public string mainColorName = "_Color";
    public string shaderName = "";
    public bool isOpen;
    public bool isOff;
    List<PointData>? pointDatas = new();
    List<WeaponInfoData>? weaponInfoDatas = new();
    float curTime;
    int showIndex;
    readonly string ponitStr = "point";

    public int anchorCount => pointDatas?.Count ?? 0;
    public int poolCount => weaponInfoDatas?.Count ?? 0;

    protected override void OnWake()
    {
        pointDatas ??= new List<PointData>();
        pointDatas.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.name.Contains(ponitStr, StringComparison.Ordinal)) pointDatas.Add(new PointData(child.gameObject, i));
        }
    }

    protected override void OnEnable() => EnableResetInfo();

    protected override void OnDisable()
    {
        if (pointDatas is null) return;
        foreach (var p in pointDatas) p.Recycle();
    }

    protected override void OnDestroyed()
    {
        if (pointDatas is not null) foreach (var p in pointDatas) p.Dispose();
        if (weaponInfoDatas is not null) foreach (var w in weaponInfoDatas) w.Dispose();
        pointDatas = null;
        weaponInfoDatas = null;
        weaponGo = null;
    }

    public void EnableResetInfo()
    {
        curTime = 0;
        showIndex = 0;
        if (pointDatas is null) return;
        foreach (var p in pointDatas) p.Recycle();
    }

    /// <summary>
    /// isOpen is set first because RefreshWeaponInfo clears it again when there is no usable
    /// weapon.
    /// </summary>
    public void Open(int newModelId, GameObject? newWeaponGo)
    {
        isOpen = true;
        RefreshWeaponInfo(newModelId, newWeaponGo);
    }

    /// <summary>
    /// Opens with the template already held; without one OnUpdate returns early and nothing shows.
    /// </summary>
    public void Open2()
    {
        isOpen = true;
        RefreshWeaponInfo2();
    }

    public void Close() => isOpen = false;

    /// <summary>
    /// Makes newWeaponGo itself the template, not a clone, so this controller owns it and destroys
    /// it on replacement. An unchanged id skips that step and leaves the passed object untouched.
    /// Id 0 or a dead object drops template and pool and closes the run.
    /// </summary>
    internal void RefreshWeaponInfo(int newModelId, GameObject? newWeaponGo)
    {
        if (newModelId == 0 || !newWeaponGo.IsAlive())
        {
            DropPool();
            DropTemplate(null);
            weaponGo = null;
            modelId = 0;
            isOpen = false;
            return;
        }
        if (newModelId != modelId)
        {
            modelId = newModelId;
            // Naming the new object as the one to keep saves it when the same instance comes in
            // under another id.
            DropTemplate(newWeaponGo);
            weaponGo = newWeaponGo;
            var t = weaponGo!.transform;
            t.SetParent(transform, false);
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
            t.localScale = Vector3.One;
            // Switched off on the template so that copies cloned from it start without their
            // particles.
            foreach (var ps in weaponGo.GetComponentsInChildren<ParticleSystem>(true)) ps.gameObject.SetActive(false);
            // Pooled copies were cloned from the previous template, so they must go before an
            // anchor is opened with the new one.
            DropPool();
            weaponGo.SetActive(false);
        }
        RefreshWeaponInfo2();
    }

    /// <summary>
    /// Hides the direct children of the controller, anchors and template among them. Copies already
    /// used hang below their anchors and vanish with them.
    /// </summary>
    void RefreshWeaponInfo2()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.activeSelf) child.SetActive(false);
        }
    }

    void DropTemplate(GameObject? keep)
    {
        if (weaponGo.IsAlive() && weaponGo != keep) EngineObject.Destroy(weaponGo!);
    }

    void DropPool()
    {
        if (weaponInfoDatas is null) return;
        if (pointDatas is not null) foreach (var p in pointDatas) p.Recycle();
        foreach (var w in weaponInfoDatas)
        {
            if (w.weaponGo.IsAlive()) EngineObject.Destroy(w.weaponGo!);
            w.Dispose();
        }
        weaponInfoDatas.Clear();
    }

    /// <summary>
    /// Needs a live weaponGo, which OnUpdate checks beforehand. The pool grows only while no idle
    /// copy is left: a fade of 0.2 s at an interval of 0.02 s needs about ten copies, since the
    /// first is free again by then.
    /// </summary>
    internal WeaponInfoData GetNoUseWeaponInfoData()
    {
        weaponInfoDatas ??= new List<WeaponInfoData>();
        foreach (var w in weaponInfoDatas) if (!w.isUse && w.weaponGo.IsAlive()) return w;
        var copy = EngineObject.Instantiate(weaponGo!, transform);
        copy.SetActive(false);
        var alpha = copy.AddComponent<CharacterAlphaCtrl>();
        // The settings are handed over once, here; changing fadeOutTime or the colours later does
        // not reach copies already pooled.
        alpha.fadeOutTime = fadeOutTime;
        alpha.mainColorName = mainColorName;
        alpha.realSkillColor = realSkillColor;
        alpha.isRealSkill = isRealSkill;
        alpha.shaderName = shaderName;
        alpha.isOff = isOff;
        alpha.UpdateParams(true);
        var made = new WeaponInfoData(copy, alpha);
        weaponInfoDatas.Add(made);
        return made;
    }

    protected override void OnUpdate()
    {
        if (modelId == 0 || !weaponGo.IsAlive() || pointDatas is null) return;
        float now = Time.time;
        // Runs before the isOpen test so that afterimages still end after Close, and before the
        // next show so that a copy freed now can be reused in the same frame.
        foreach (var p in pointDatas) if (p.isUse && now >= p.closeTime) p.Recycle();
        if (!isOpen) return;
        curTime += Time.deltaTime;
        if (curTime < showIntervalTime) return;
        curTime = 0;
        // After the last anchor one more interval passes before the run closes itself.
        if (showIndex < pointDatas.Count)
        {
            pointDatas[showIndex].SetUse(now + fadeOutTime, GetNoUseWeaponInfoData());
            showIndex++;
        }
        else isOpen = false;
    }

    /// <summary>One anchor: when it closes, whether it is in use and the copy shown on it.</summary>
    public sealed class PointData(GameObject pointGo, int index)
    {
        public float closeTime;
        public bool isUse;
        public GameObject? pointGo = pointGo;
        public readonly int index = index;
        WeaponInfoData? weaponInfoData;

        public void SetUse(float close, WeaponInfoData copy)
        {
            isUse = true;
            closeTime = close;
            if (pointGo.IsAlive()) pointGo!.SetActive(true);
            weaponInfoData = copy;
            copy.SetUse(this);
        }

        /// <summary>
        /// The isUse test makes repeated calls harmless, so EnableResetInfo, OnDisable and DropPool
        /// can recycle every anchor without checking.
        /// </summary>
        public void Recycle()
        {
            if (!isUse) return;
            isUse = false;
            closeTime = 0;
            if (pointGo.IsAlive()) pointGo!.SetActive(false);
            weaponInfoData?.Recycle();
            weaponInfoData = null;
        }

        /// <summary>
        /// Only lets go of references; destroying the objects is left to DropPool and DropTemplate.
        /// </summary>
        public void Dispose()
        {
            pointGo = null;
            weaponInfoData?.Dispose();
            weaponInfoData = null;
        }
    }

    /// <summary>One pooled copy of the weapon and its fade.</summary>
    public sealed class WeaponInfoData(GameObject weaponGo, CharacterAlphaCtrl alpha)
    {
        public GameObject? weaponGo = weaponGo;
        public bool isUse;
        CharacterAlphaCtrl? characterAlphaCtrl = alpha;

        public void SetUse(PointData point)
        {
            isUse = true;
            if (!weaponGo.IsAlive() || !point.pointGo.IsAlive()) return;
            var t = weaponGo!.transform;
            // Below the anchor and with its local pose reset, the copy takes on the anchor's
            // place, turn and size. Recycle leaves it parented there until its next use.
            t.SetParent(point.pointGo!.transform, false);
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
            t.localScale = Vector3.One;
            weaponGo.SetActive(true);
            if (characterAlphaCtrl.IsAlive()) characterAlphaCtrl!.Open();
        }

        public void Recycle()
        {
            if (!isUse) return;
            isUse = false;
            if (weaponGo.IsAlive()) weaponGo!.SetActive(false);
            if (characterAlphaCtrl.IsAlive()) characterAlphaCtrl!.Close();
        }

        public void Dispose()
        {
            isUse = false;
            weaponGo = null;
            characterAlphaCtrl = null;
        }
    }
}
