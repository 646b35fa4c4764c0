namespace Engine.Animation;

/// <summary>
/// Code attached to an animator state by the controller ("Type" or "Type:argument"): told when the state is
/// entered, on each animation step while it plays, and when it is left. Each animator has its own instances.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The text after the colon in the controller's "Type:argument", or empty.</summary>
    public string argument { get; internal set; } = "";

    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) { }
}
