namespace Engine.Animation;

/// <summary>A state of an animator layer as it plays: name and its hash, time normalised to its length (1 per loop), length in seconds, speed.</summary>
public readonly struct AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
{
    readonly string? _name = name;

    /// <summary>The state's name; empty for the info of no state (a layer not fading, or an animator without a controller).</summary>
    public string name => _name ?? "";
    public int shortNameHash => Animator.StringToHash(name);
    public int nameHash => shortNameHash;
    public float normalizedTime { get; } = normalizedTime;
    public float length { get; } = length;
    public float speed { get; } = speed;
    public bool loop { get; } = loop;

    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
}

/// <summary>A parameter of an animator's controller: name, its hash and type.</summary>
public readonly record struct AnimatorControllerParameter(string name, int nameHash, Assets.AnimatorParameterType type, float defaultValue);

/// <summary>Whether an animator runs when none of its renderers is seen; this engine always animates.</summary>
public enum AnimatorCullingMode { AlwaysAnimate }
