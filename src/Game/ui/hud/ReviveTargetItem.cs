using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using TQ.Core;
using TQ.Entites;
using TQ.Utility;

namespace TQ.Panel;

/// <summary>
/// A revive marker on the UI canvas over a player the local player's revive skill can target: placed through the UI
/// manager's world-to-UI matrix, shown between <see cref="visibleNear"/> and <see cref="visibleFar"/> of depth, and
/// hidden by a zero scale. Its parent's <see cref="ReviveSkillPanel"/> places and orders the markers each frame.
/// </summary>
public class ReviveTargetItem : UIPage
{
    EntityPlayer? _entity;
    public Vector3 offset = new(0, 1, 0);
    public Transform? holdTransform;
    public bool visible = true;
    public float visibleNear = 0.5f;
    public float visibleFar = 50;
    public float distance;
    public Camera? worldCamera;
    public Camera? uiCamera;
    public Transform? trans;
    public Transform? entityTrans;
    public Vector3 targetPosition;
    public ReviveSkillPanel? sortPanel;

    public EntityPlayer? entity
    {
        get => _entity;
        set
        {
            if (!ReferenceEquals(_entity, value)) _entity = value;
        }
    }

    /// <summary>
    /// Binds the marker to <paramref name="ent"/>, names it after the player's id and joins the parent's panel; false
    /// when it already belongs to that player, and false, with the player cleared, for none.
    /// </summary>
    public bool Init(EntityPlayer? ent)
    {
        trans ??= transform;
        if (ReferenceEquals(entity, ent)) return false;
        entity = ent;
        if (ent is null) return false;
        entityTrans = ent.positionAgent;
        gameObject.name = ent.id.ToString(CultureInfo.InvariantCulture);
        sortPanel = transform.parent?.gameObject.GetComponent<ReviveSkillPanel>();
        sortPanel?.AddTarget(this);
        UpdatePosition();
        return true;
    }

    /// <summary>Places the marker over the followed point, or hides it when its depth is outside the limits or it is not visible.</summary>
    public void UpdatePosition()
    {
        var t = trans ??= transform;
        var follow = holdTransform.IsAlive() ? holdTransform : entityTrans.IsAlive() ? entityTrans : null;
        if (follow is not null) targetPosition = follow.position + offset;
        var v = AppFacade.uiManager is { } ui ? PUtil.WorldToUI(targetPosition, ui.World2UI) : default;
        distance = v.W;
        if (distance <= visibleNear || distance >= visibleFar || !visible)
        {
            t.localScale = Vector3.Zero;
            return;
        }
        t.position = new Vector3(v.X, v.Y, v.Z) / v.W;
        t.localScale = Vector3.One;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (sortPanel is not null) sortPanel.RemoveTarget(this);
    }
}
