using Engine;
using Engine.Animation;
using TQ.Utility;

namespace Framework;

/// <summary>
/// Tells the monster entity on the animator's object or above it that an idle ("idle_p", sent as "Idle") or special
/// action state (any other, "SpecialAct") starts, with <see cref="idlePro"/> and the state's length in seconds, and
/// that it ends. The monster is reached by its class name through the main code's call by name.
/// </summary>
public sealed class NPCActionEvent : StateBehaviour
{
    public const string IdleState = "idle_p";
    public const string MonsterClass = "TQ.Entites.EntityMonster";

    public float idlePro;

    Component? monsterComponent;

    public static string ActionOf(AnimatorStateInfo state) => state.IsName(IdleState) ? "Idle" : "SpecialAct";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        monsterComponent = MainCodeComponent.InParents(animator.gameObject, MonsterClass);
        if (monsterComponent is not null) HotFix.InvokeComponent(monsterComponent, "EnterState", ActionOf(state), idlePro, state.length);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        if (monsterComponent.IsAlive()) HotFix.InvokeComponent(monsterComponent, "ExitState", ActionOf(state));
    }
}
