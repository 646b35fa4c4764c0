using TQ.Core;
using TQ.Entites;

namespace TQ.FwGame;

/// <summary>Receives the animation events of its object's animation controller for <see cref="entity"/>.</summary>
public class AnimatorEventView : UIPage
{
    public DisplayEntity? entity;
}
