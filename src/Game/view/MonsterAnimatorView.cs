namespace TQ.FwGame;

/// <summary>The animator view of the movable entities that are not avatars; it adds nothing to the plain view.</summary>
public class MonsterAnimatorView : AnimatorView;
