using System.Numerics;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>The local player's motor view: the moves the player starts by clicking the ground.</summary>
public class PlayerMotorView : MotorView
{
    /// <summary>
    /// Click-to-move: when the proxy's "checkMoveState" allows it and the entity enters <c>CLICK_MOVE</c>, the proxy
    /// hears "startInputMove" and the player navigates to the point.
    /// </summary>
    public void HandleClickMove(float x, float y, float z)
    {
        if (entity is null || !entity.CallLua<bool>("checkMoveState")) return;
        if (!entity.ChangeState(ENTITY_STATE.CLICK_MOVE)) return;
        entity.CallLua("startInputMove");
        NaviToPosition(new Vector3(x, y, z));
    }

    /// <summary>A navigating player goes back to idle, which stops the navigation.</summary>
    public void StopNavi()
    {
        if (entity is not null && entity.NaviAgentActive()) entity.ChangeState(ENTITY_STATE.IDLE);
    }
}
