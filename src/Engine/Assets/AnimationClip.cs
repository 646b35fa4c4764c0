namespace Engine.Assets;

/// <summary>Keyframed curves on node paths (position, rotation, scale), with events and a wrap mode.</summary>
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
}

/// <summary>
/// The keys of one animated property. <see cref="values"/> holds <see cref="width"/> floats per key: 3 for
/// "position" and "scale", 4 (x, y, z, w) for "rotation".
/// </summary>
public sealed record AnimationCurveData(string path, string property, string interpolation, float[] times, float[] values)
{
    public int width => property == "rotation" ? 4 : 3;
}

/// <summary>A named call at a time of the clip, with its argument.</summary>
public sealed record AnimationEventData(float time, string function, string stringParameter = "", float floatParameter = 0, int intParameter = 0);
