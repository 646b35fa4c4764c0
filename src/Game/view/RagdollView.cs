using System.Numerics;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>
/// A monster's ragdoll: switched off for the whole run when the game configuration says "disableRagdoll". This form
/// keeps the last death's force and bones; the physics puppet comes with the skeleton's ragdoll set-up.
/// </summary>
public class RagdollView : UIPage
{
    static bool? _disabled;

    public bool initialised { get; private set; }
    public Vector3 deadForce { get; private set; }
    public string[]? deadBones { get; private set; }

    public void InitRagdollView()
    {
        _disabled ??= TQ.AppFacade.gameManager?.gameConfig is { } config && Platform.Lua.LuaTables.Get(config, "disableRagdoll", false);
        initialised = true;
    }

    public void PlayRagdollDead(float x, float y, float z, string[]? bones)
    {
        if (_disabled == true || !gameObject.activeInHierarchy) return;
        (deadForce, deadBones) = (new Vector3(x, y, z), bones);
    }

    public void DestroyRagdollView() => (deadForce, deadBones, initialised) = (Vector3.Zero, null, false);
}
