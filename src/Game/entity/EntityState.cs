namespace TQ.Entites;

/// <summary>
/// One state of a movable entity, made anew at every change by <see cref="createState"/>. The old state decides
/// which states may follow (<see cref="CanEnter"/>); its <see cref="OnExit"/> runs while it is still the owner's
/// state, then the new state's <see cref="OnEnter"/>.
/// </summary>
public class EntityState
{
    protected MovableEntity? owner;

    public EntityState() { }

    public EntityState(MovableEntity owner) => this.owner = owner;

    /// <summary>Whether there is a state: true exactly when the reference is not null.</summary>
    public static implicit operator bool(EntityState? state) => state is not null;

    public virtual bool CanEnter(ENTITY_STATE targetState) => true;
    public virtual bool CanBeTargetState() => true;
    public virtual ENTITY_STATE GetState() => ENTITY_STATE.NONE;
    public virtual void OnEnter() { }
    public virtual void OnExit() { }
    public virtual bool Moving() => false;

    /// <summary>A new state object of that value for the entity; none for a value without a state class (<c>NONE</c> included).</summary>
    public static EntityState? createState(ENTITY_STATE state, MovableEntity entity) => state switch
    {
        ENTITY_STATE.INIT => new EntityStateInit(entity),
        ENTITY_STATE.IDLE => new EntityStateIdle(entity),
        ENTITY_STATE.LOCKED => new EntityStateLocked(entity),
        ENTITY_STATE.STICK_MOVE => new EntityStateStickMove(entity),
        ENTITY_STATE.CLICK_MOVE => new EntityStateClickMove(entity),
        ENTITY_STATE.NAVI_MOVE => new EntityStateNaviMove(entity),
        ENTITY_STATE.SKILL => new EntityStateSkill(entity),
        ENTITY_STATE.CHASE => new EntityStateChase(entity),
        ENTITY_STATE.DEAD => new EntityStateDead(entity),
        _ => null,
    };

    /// <summary>The three states asked for by a move of the joystick, a click or the navigation.</summary>
    public static bool IsMoveRequest(ENTITY_STATE state) =>
        state is ENTITY_STATE.STICK_MOVE or ENTITY_STATE.CLICK_MOVE or ENTITY_STATE.NAVI_MOVE;

    /// <summary>Ends a skill root-motion move when one runs; locked and dead actors stand still.</summary>
    protected void StopSkillAnimMoveIfAny()
    {
        if (owner is not null && owner.SkillAnimMove()) owner.StopSkillAnimMove();
    }

    /// <summary>Leaving a state in which the navigation agent moves the actor stops the navigation.</summary>
    protected void StopNavigationIfActive()
    {
        if (owner is not null && owner.NaviAgentActive()) owner.motorView?.StopNavigation();
    }
}

public class EntityStateInit(MovableEntity owner) : EntityState(owner)
{
    public override ENTITY_STATE GetState() => ENTITY_STATE.INIT;
}

public class EntityStateIdle(MovableEntity owner) : EntityState(owner)
{
    public override ENTITY_STATE GetState() => ENTITY_STATE.IDLE;
}

/// <summary>A locked actor may take any state except a move or a chase.</summary>
public class EntityStateLocked(MovableEntity owner) : EntityState(owner)
{
    public override ENTITY_STATE GetState() => ENTITY_STATE.LOCKED;

    public override bool CanEnter(ENTITY_STATE targetState) =>
        base.CanEnter(targetState) && !IsMoveRequest(targetState) && targetState != ENTITY_STATE.CHASE;

    public override void OnEnter()
    {
        base.OnEnter();
        StopSkillAnimMoveIfAny();
    }
}

/// <summary>The joystick move; a click cannot take over from it.</summary>
public class EntityStateStickMove(MovableEntity owner) : EntityState(owner)
{
    public override ENTITY_STATE GetState() => ENTITY_STATE.STICK_MOVE;
    public override bool CanEnter(ENTITY_STATE targetState) => base.CanEnter(targetState) && targetState != ENTITY_STATE.CLICK_MOVE;
    public override bool Moving() => true;

    public override void OnExit()
    {
        base.OnExit();
        owner?.StopMoveAnim();
    }
}

public class EntityStateClickMove(MovableEntity owner) : EntityState(owner)
{
    public override ENTITY_STATE GetState() => ENTITY_STATE.CLICK_MOVE;
    public override bool Moving() => true;

    public override void OnExit()
    {
        base.OnExit();
        StopNavigationIfActive();
    }
}

public class EntityStateNaviMove(MovableEntity owner) : EntityState(owner)
{
    public override ENTITY_STATE GetState() => ENTITY_STATE.NAVI_MOVE;
    public override bool Moving() => true;

    public override void OnExit()
    {
        base.OnExit();
        StopNavigationIfActive();
    }
}

public class EntityStateChase(MovableEntity owner) : EntityState(owner)
{
    public override ENTITY_STATE GetState() => ENTITY_STATE.CHASE;
    public override bool Moving() => true;

    public override void OnExit()
    {
        base.OnExit();
        StopNavigationIfActive();
    }
}

/// <summary>Casting a skill: the actor stops on entry; leaving ends the root-motion move and tells the scripts the skill ended.</summary>
public class EntityStateSkill(MovableEntity owner) : EntityState(owner)
{
    public override ENTITY_STATE GetState() => ENTITY_STATE.SKILL;
    public override bool CanEnter(ENTITY_STATE targetState) => base.CanEnter(targetState) && targetState != ENTITY_STATE.SKILL;

    public override void OnEnter()
    {
        base.OnEnter();
        owner?.StopMove();
    }

    public override void OnExit()
    {
        base.OnExit();
        if (owner is null) return;
        if (owner.SkillAnimMove())
        {
            owner.StopSkillAnimMove();
            owner.CallLua("doMoveStart");
        }
        // A skill left for any state (death, a lock, a move the scripts allow) must not go on playing.
        if (owner is CombatEntity combat) combat.StopSkillAnim();
        owner.CallLua("onSkillEnd", true);
    }
}

/// <summary>A dead actor only comes back to idle.</summary>
public class EntityStateDead(MovableEntity owner) : EntityState(owner)
{
    public override ENTITY_STATE GetState() => ENTITY_STATE.DEAD;
    public override bool CanEnter(ENTITY_STATE targetState) => base.CanEnter(targetState) && targetState == ENTITY_STATE.IDLE;

    public override void OnEnter()
    {
        base.OnEnter();
        StopSkillAnimMoveIfAny();
    }
}
