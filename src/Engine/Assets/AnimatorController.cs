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

    /// <summary>Every clip the states name (blend-tree children included), once each.</summary>
    public AnimationClip[] animationClips =>
        layers.SelectMany(l => l.states).SelectMany(s => s.Clips()).Distinct().ToArray();
}

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>How a layer's pose meets the layers below it: it replaces them by its weight, or adds its difference from the rest pose.</summary>
public enum AnimatorLayerBlending { Override, Additive }

public sealed record AnimatorParameter(string name, AnimatorParameterType type, float defaultValue);
/// <summary>A layer of states; a <see cref="mask"/> (object paths) limits it to those objects and their members.</summary>
public sealed record AnimatorLayer(string name, float weight, string defaultState, IReadOnlyList<AnimatorState> states, IReadOnlyList<AnimatorTransition> transitions,
    AnimatorLayerBlending blending = AnimatorLayerBlending.Override, string[]? mask = null);

/// <summary>
/// A state plays a clip or a 1-D blend tree, at <see cref="speed"/> times the float parameter
/// <see cref="speedParameter"/> when one is named; <see cref="behaviours"/> names the state-behaviour types
/// attached to it ("Type" or "Type:argument").
/// </summary>
public sealed record AnimatorState(string name, AnimationClip? clip, float speed, bool loop, string[] behaviours,
    string? speedParameter = null, AnimatorBlendTree? blendTree = null)
{
    public IEnumerable<AnimationClip> Clips() =>
        blendTree is { } tree ? tree.children.Select(c => c.clip) : clip is { } c ? [c] : [];
}

/// <summary>Clips placed along one float parameter; the two around its value play, weighted by distance.</summary>
public sealed record AnimatorBlendTree(string parameter, IReadOnlyList<AnimatorBlendChild> children);
public sealed record AnimatorBlendChild(AnimationClip clip, float threshold);

/// <summary>From a state (or "Any") to another, over a cross-fade, when every condition holds and the exit time (if any) has passed.</summary>
public sealed record AnimatorTransition(string from, string to, float duration, float? exitTime, IReadOnlyList<AnimatorCondition> conditions);
public sealed record AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold);
