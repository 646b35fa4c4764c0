namespace TQ.Entites;

/// <summary>The states of a movable entity; <see cref="NONE"/> is only what the base state reports and is never entered.</summary>
public enum ENTITY_STATE
{
    INIT = 0,
    IDLE = 1,
    LOCKED = 2,
    STICK_MOVE = 3,
    CLICK_MOVE = 4,
    NAVI_MOVE = 5,
    SKILL = 6,
    CHASE = 7,
    DEAD = 8,
    NONE = 999,
}
