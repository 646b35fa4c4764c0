namespace Engine.Assets;

/// <summary>An animator's state machines as data: parameters and layers of states and transitions. The animation layer runs it.</summary>
public sealed class AnimatorController : Asset
{
    public AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorLayer> layers) : base(name)
    {
        this.parameters = parameters;
        this.layers = layers;
    }

    public IReadOnlyList<AnimatorParameter> parameters { get; }
    public IReadOnlyList<AnimatorLayer> layers { get; }

    /// <summary>Every clip the states name, once each.</summary>
    public AnimationClip[] animationClips =>
        layers.SelectMany(l => l.states).Select(s => s.clip).OfType<AnimationClip>().Distinct().ToArray();
}

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed record AnimatorParameter(string name, AnimatorParameterType type, float defaultValue);
public sealed record AnimatorLayer(string name, float weight, string defaultState, IReadOnlyList<AnimatorState> states, IReadOnlyList<AnimatorTransition> transitions);

/// <summary>A state plays a clip; <see cref="behaviours"/> names the state-behaviour types the animation layer attaches.</summary>
public sealed record AnimatorState(string name, AnimationClip? clip, float speed, bool loop, string[] behaviours);

/// <summary>From a state (or "Any") to another, over a cross-fade, when every condition holds and the exit time (if any) has passed.</summary>
public sealed record AnimatorTransition(string from, string to, float duration, float? exitTime, IReadOnlyList<AnimatorCondition> conditions);
public sealed record AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold);
