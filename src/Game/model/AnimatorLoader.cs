using TQ.Core;

namespace TQ.FwGame;

/// <summary>Loads the animation controller of the model root's model; a component of the model-root template.</summary>
public class AnimatorLoader : UIPage;
