using Engine;
using Engine.Animation;
using TQ.Utility;

namespace Framework;

/// <summary>Tells the animator event view on the animator's object that the special idle state starts ("OnEnterIdle") and ends ("OnExitIdle").</summary>
public sealed class SpecialIdleEvent : StateBehaviour
{
    public const string ViewClass = "TQ.FwGame.AnimatorEventView";

    Component? animatorEventViewComponent;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        animatorEventViewComponent = MainCodeComponent.On(animator.gameObject, ViewClass);
        if (animatorEventViewComponent is not null) HotFix.InvokeComponent(animatorEventViewComponent, "OnEnterIdle");
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        if (animatorEventViewComponent.IsAlive()) HotFix.InvokeComponent(animatorEventViewComponent, "OnExitIdle");
    }
}

/// <summary>Sits on skill states; entering one does nothing and leaving one is not handled.</summary>
public sealed class SkillAnimEndEvent : StateBehaviour;

/// <summary>Components found by the full name of a class of the main code module.</summary>
static class MainCodeComponent
{
    public static Component? On(GameObject go, string className) =>
        HotFix.assembly.GetType(className) is { } type ? go.GetComponent(type) : null;

    public static Component? InParents(GameObject go, string className)
    {
        if (HotFix.assembly.GetType(className) is not { } type) return null;
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent(type) is { } found) return found;
        return null;
    }
}
