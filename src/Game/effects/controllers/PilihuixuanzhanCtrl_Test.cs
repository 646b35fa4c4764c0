/*
 * Plays weapon afterimages over the child anchors and does the fade itself on the materials of the
 * copies. Open clones the weapon as a private template; OnUpdate then ends or fades the anchors in
 * use and, once per interval, gives the next anchor a copy from the pool. An Anchor keeps the
 * timing and lends its Copy a parent and a tint, while the Copy remembers its base colours and
 * restores them when recycled. A finished run starts over only after OnEnable has reset showIndex.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Effects;
using Engine.Graphics;
using TQ.Utility;

namespace TQ;

/// <summary>
/// The trial form of the blade afterimages: every child is an anchor, the copies fade themselves (each material of a
/// copy's first skinned mesh is switched to the simple particle shader and its alpha taken towards 0 while its anchor
/// is open) and each opening chooses the real-skill tint. Without a template it destroys its own and closes.
/// </summary>
public class PilihuixuanzhanCtrl_Test : Script
{
    public const string FadeShader = "SRP/Effect/SimpleParticle";

    public float showIntervalTime = 0.02f;
    public float fadeOutTime = 0.2f;
    public int weaponId;
    public GameObject? weaponGo;
    public Color realSkillColor = Color.white;
    public bool isRealSkill;
    public bool isOpen;
    readonly List<Anchor> _anchors = new();
    readonly List<Copy> _pool = new();
    float curTime;
    int showIndex;

    public int poolCount => _pool.Count;

    protected override void OnWake()
    {
        _anchors.Clear();
        for (int i = 0; i < transform.childCount; i++) _anchors.Add(new Anchor(transform.GetChild(i).gameObject));
    }

    protected override void OnEnable()
    {
        curTime = 0;
        showIndex = 0;
        foreach (var a in _anchors) a.Recycle();
    }

    protected override void OnDisable()
    {
        foreach (var a in _anchors) a.Recycle();
    }

    protected override void OnDestroyed()
    {
        DropPool();
        if (weaponGo.IsAlive()) EngineObject.Destroy(weaponGo!);
        weaponGo = null;
    }

    /// <summary>
    /// Works on a clone, so the passed object stays with the caller. The same id with a live
    /// template keeps both template and pool; otherwise both are replaced. The id must not be 0, or
    /// OnUpdate does nothing.
    /// </summary>
    public void Open(int newWeaponId, GameObject? newWeaponGo, bool realSkill)
    {
        isRealSkill = realSkill;
        if (!newWeaponGo.IsAlive())
        {
            DropPool();
            if (weaponGo.IsAlive()) EngineObject.Destroy(weaponGo!);
            weaponGo = null;
            weaponId = 0;
            isOpen = false;
            return;
        }
        isOpen = true;
        if (newWeaponId == weaponId && weaponGo.IsAlive()) return;
        weaponId = newWeaponId;
        if (weaponGo.IsAlive()) EngineObject.Destroy(weaponGo!);
        weaponGo = EngineObject.Instantiate(newWeaponGo!, transform);
        weaponGo.transform.localPosition = Vector3.Zero;
        weaponGo.transform.localRotation = Quaternion.Identity;
        weaponGo.transform.localScale = Vector3.One;
        foreach (var ps in weaponGo.GetComponentsInChildren<ParticleSystem>(true)) ps.gameObject.SetActive(false);
        DropPool();
    }

    public void Close() => isOpen = false;

    /// <summary>
    /// Recycling comes first, so each anchor drops its copy while the copy's object still exists.
    /// </summary>
    void DropPool()
    {
        foreach (var a in _anchors) a.Recycle();
        foreach (var c in _pool) if (c.go.IsAlive()) EngineObject.Destroy(c.go);
        _pool.Clear();
    }

    /// <summary>
    /// Reuses the first idle copy and makes a new one only when none is left; the new one stays
    /// hidden until Show has placed and coloured it.
    /// </summary>
    Copy NextCopy()
    {
        foreach (var c in _pool) if (!c.isUse && c.go.IsAlive()) return c;
        var go = EngineObject.Instantiate(weaponGo!, transform);
        go.SetActive(false);
        var made = new Copy(go);
        _pool.Add(made);
        return made;
    }

    protected override void OnUpdate()
    {
        if (weaponId == 0 || !weaponGo.IsAlive()) return;
        float now = Time.time;
        foreach (var a in _anchors)
        {
            if (!a.isUse) continue;
            // The fraction is the time since opening over fadeOutTime: 0.05 s into 0.2 s gives
            // 0.25. With fadeOutTime 0 the anchor is already due here, so the division is not
            // reached.
            if (now >= a.closeTime) a.Recycle();
            else a.copy?.Fade((now - a.openTime) / fadeOutTime);
        }
        if (!isOpen) return;
        curTime += Time.deltaTime;
        if (curTime < showIntervalTime) return;
        curTime = 0;
        if (showIndex < _anchors.Count)
        {
            // A null tint tells Show to use each material's own base colour.
            _anchors[showIndex].SetUse(now, now + fadeOutTime, NextCopy(), isRealSkill ? realSkillColor : null);
            showIndex++;
        }
        else isOpen = false;
    }

    sealed class Anchor(GameObject go)
    {
        public bool isUse;
        public float openTime, closeTime;
        public Copy? copy;

        public void SetUse(float open, float close, Copy shown, Color? tint)
        {
            isUse = true;
            openTime = open;
            closeTime = close;
            copy = shown;
            if (go.IsAlive()) go.SetActive(true);
            shown.Show(go.transform, tint);
        }

        public void Recycle()
        {
            if (!isUse) return;
            isUse = false;
            closeTime = 0;
            if (go.IsAlive()) go.SetActive(false);
            copy?.Recycle();
            copy = null;
        }
    }

    sealed class Copy
    {
        public readonly GameObject go;
        public bool isUse;
        readonly Material[] _materials;
        readonly Color[] _base;

        public Copy(GameObject go)
        {
            this.go = go;
            var skin = go.GetComponentInChildren<SkinnedMeshRenderer>(true);
            // Without a skinned mesh both arrays are empty, and the copy is shown and hidden
            // without a fade.
            _materials = skin is null ? [] : skin.materials.OfType<Material>().ToArray();
            _base = new Color[_materials.Length];
            bool haveShader = ShaderLibrary.current.Find(FadeShader) is not null;
            for (int i = 0; i < _materials.Length; i++)
            {
                var m = _materials[i];
                // A missing shader is logged for each material, which then keeps the shader it
                // has; the steps below run either way.
                if (haveShader) m.shaderName = FadeShader;
                else GameLog.LogError("shader:" + FadeShader + ",没有找到");
                m.SetInt("_BlendDst", 10);
                // Remembered as the colour to return to, because Show and Fade overwrite it on the
                // material.
                _base[i] = m.GetColor("_Color");
            }
        }

        public void Show(Transform anchor, Color? tint)
        {
            isUse = true;
            go.transform.SetParent(anchor, false);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localRotation = Quaternion.Identity;
            go.transform.localScale = Vector3.One;
            for (int i = 0; i < _materials.Length; i++) _materials[i].SetColor("_Color", tint ?? _base[i]);
            go.SetActive(true);
        }

        /// <summary>
        /// Works on the current alpha, not the starting one, so the steps compound: from alpha 1, t
        /// = 0.25 gives 0.75 and a following t = 0.5 gives 0.375. The fade is therefore faster than
        /// linear and depends on the frame rate.
        /// </summary>
        public void Fade(float t)
        {
            t = Math.Clamp(t, 0, 1);
            foreach (var m in _materials)
            {
                var c = m.GetColor("_Color");
                c.a += (0 - c.a) * t;
                m.SetColor("_Color", c);
            }
        }

        /// <summary>
        /// Restoring the base colours undoes both tint and fade before the copy is lent out again.
        /// </summary>
        public void Recycle()
        {
            if (!isUse) return;
            isUse = false;
            for (int i = 0; i < _materials.Length; i++) _materials[i].SetColor("_Color", _base[i]);
            if (go.IsAlive()) go.SetActive(false);
        }
    }
}
