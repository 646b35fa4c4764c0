namespace Engine.Assets;

/// <summary>
/// Keyframed curves on object paths, with events and a wrap mode. A curve animates a transform ("position",
/// "rotation", "scale"), a field or property of a component ("Light.color", "ShakeRig.offset"), or a material value
/// of the object's renderer ("material._Strength", one value or four), set per renderer.
/// </summary>
public sealed class AnimationClip : Asset
{
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<AnimationCurveData> curves, IReadOnlyList<AnimationEventData> events) : base(name)
    {
        this.length = length;
        this.loop = loop;
        this.curves = curves;
        this.events = events;
    }

    public float length { get; }
    public bool loop { get; }
    public IReadOnlyList<AnimationCurveData> curves { get; }
    public IReadOnlyList<AnimationEventData> events { get; }

    /// <summary>Marks a clip meant for the clip player; both players accept every clip.</summary>
    public bool legacy { get; set; }

    /// <summary>Time of the last key of any curve (0 without keys).</summary>
    public float lastKeyTime
    {
        get
        {
            float last = 0;
            foreach (var c in curves) if (c.times.Length > 0) last = MathF.Max(last, c.times[^1]);
            return last;
        }
    }
}

/// <summary>
/// The keys of one animated property. <see cref="values"/> holds <see cref="width"/> floats per key: 3 for
/// "position" and "scale", 4 (x, y, z, w) for "rotation", and for a component member as many as the keys give
/// (1 for a float, 3 for a vector, 4 for a colour). <see cref="interpolation"/> is "linear", "step", "cubic" or
/// "hermite"; a hermite curve carries an in and an out slope per value in <see cref="tangents"/>.
/// </summary>
public sealed record AnimationCurveData(string path, string property, string interpolation, float[] times, float[] values, float[]? tangents = null)
{
    public int width => property switch
    {
        "rotation" => 4,
        "position" or "scale" => 3,
        _ => times.Length == 0 ? 1 : Math.Max(1, values.Length / times.Length),
    };
}

/// <summary>A named call at a time of the clip, with its argument.</summary>
public sealed record AnimationEventData(float time, string function, string stringParameter = "", float floatParameter = 0, int intParameter = 0);
