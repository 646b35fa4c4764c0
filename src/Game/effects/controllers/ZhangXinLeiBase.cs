using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ;

/// <summary>
/// The base of effects that join an anchor on the caster (<see cref="start"/>) to one on the target
/// (<see cref="target"/>). Every frame with a non-zero time scale it turns the anchors and their local offsets into
/// the world points <see cref="startPos"/> and <see cref="targetPos"/>, lets the subclass fill the point list
/// (<see cref="CollectLinPos"/>) and hands it to the line renderer of the same object; while an anchor or the renderer
/// is missing the line is hidden. Anchors are set by the effect view and cleared when the component is disabled.
/// </summary>
public class ZhangXinLeiBase : Script
{
    public ZhangXinLeiBoneNameType startBoneNameType;
    public string? startBoneName;
    public ZhangXinLeiBoneNameType targetBoneNameType;
    public string? targetBoneName;
    public ZhangXinLeiBoneNameType deafultStartBoneNameType = ZhangXinLeiBoneNameType.Hp_ZhangXinLeiEffect;
    public string? defaultStartBoneName;
    public ZhangXinLeiBoneNameType defaultTargetBoneNameType = ZhangXinLeiBoneNameType.Hp_ZhangXinLeiEffect;
    public string? defaultTargetBoneName;
    [NonSerialized] public Transform? start;
    [NonSerialized] public Transform? target;
    public float yOffset;
    public Vector3 startOffsetPos;
    public Vector3 targetOffsetPos;
    public int equipId;

    protected LineRenderer? _lineRender;
    protected List<Vector3> _linePosList = new();
    protected Vector3 startOffset;
    protected Vector3 startPos;
    protected Vector3 targetOffset;
    protected Vector3 targetPos;

    protected override void OnWake() => OnSelfAwake();
    protected override void OnEnable() => OnSelfOnEnable();
    protected override void OnDisable() => OnSelfOnDisable();
    protected override void OnDestroyed() => OnSelfDestroy();

    // While the game is paused the line keeps its last points.
    protected override void OnUpdate()
    {
        if (Time.timeScale != 0) OnSelfUpdate();
    }

    public string GetBoneNameByType(ZhangXinLeiBoneNameType boneType) => ZhangXinLeiBoneNames.GetBoneNameByType(boneType);

    public string GetDefaultBoneName() => ZhangXinLeiBoneNames.DefaultBoneName;

    public bool IsWeaponBone(string? boneName) => ZhangXinLeiBoneNames.IsWeaponBone(boneName);

    public void InitBoneName()
    {
        ZhangXinLeiBoneNames.Fill(ref startBoneName, startBoneNameType);
        ZhangXinLeiBoneNames.Fill(ref targetBoneName, targetBoneNameType);
        ZhangXinLeiBoneNames.Fill(ref defaultStartBoneName, deafultStartBoneNameType);
        ZhangXinLeiBoneNames.Fill(ref defaultTargetBoneName, defaultTargetBoneNameType);
    }

    public virtual void OnSelfAwake()
    {
        _lineRender = GetComponent<LineRenderer>();
        _linePosList = new List<Vector3>();
        InitBoneName();
    }

    public virtual void OnSelfOnEnable()
    {
        if (_lineRender.IsAlive()) _lineRender!.enabled = false;
    }

    public virtual void OnSelfOnDisable() => (start, target) = (null, null);

    public virtual void OnSelfDestroy() => (start, target) = (null, null);

    public virtual void OnSelfUpdate()
    {
        if (!target.IsAlive() || !start.IsAlive() || !_lineRender.IsAlive())
        {
            if (_lineRender.IsAlive()) _lineRender!.enabled = false;
            OnNullOver();
            return;
        }
        if (!_lineRender!.enabled) _lineRender.enabled = true;
        _linePosList.Clear();
        UpdateEnds();
        CollectLinPos();
        SetLindRendererPos();
    }

    /// <summary>The two world points: each end's offset (plus <see cref="yOffset"/>) in its anchor's local frame.</summary>
    protected void UpdateEnds()
    {
        startOffset = startOffsetPos + new Vector3(0, yOffset, 0);
        startPos = start!.TransformPoint(startOffset);
        targetOffset = targetOffsetPos + new Vector3(0, yOffset, 0);
        targetPos = target!.TransformPoint(targetOffset);
    }

    /// <summary>A hook for the frames in which an anchor or the renderer is missing; nothing by default.</summary>
    public virtual void OnNullOver() { }

    public virtual void CollectLinPos() { }

    public virtual void SetLindRendererPos()
    {
        if (!_lineRender.IsAlive()) return;
        _lineRender!.positionCount = _linePosList.Count;
        for (int i = 0; i < _linePosList.Count; i++) _lineRender.SetPosition(i, _linePosList[i]);
    }
}
