using System.Numerics;
using Engine.Assets;

namespace Engine.Tests.Animation;

/// <summary>Clips and controllers built in code for the animation tests.</summary>
internal static class AnimationFixtures
{
    public static AnimationCurveData Keys(string path, string property, float[] times, params float[] values) =>
        new(path, property, "linear", times, values);

    /// <summary>A one-value member curve from <paramref name="from"/> at 0 to <paramref name="to"/> at <paramref name="length"/>.</summary>
    public static AnimationCurveData Ramp(string property, float from, float to, float length, string path = "") =>
        Keys(path, property, [0, length], from, to);

    public static AnimationCurveData Hold(string property, float value, string path = "") => Keys(path, property, [0, 1], value, value);

    public static AnimationClip Clip(string name, float length, bool loop, params AnimationCurveData[] curves) =>
        new(name, length, loop, curves, []);

    public static AnimationClip Clip(string name, float length, bool loop, AnimationCurveData[] curves, params AnimationEventData[] events) =>
        new(name, length, loop, curves, events);

    public static AnimatorState State(string name, AnimationClip? clip, bool loop = true, float speed = 1, params string[] behaviours) =>
        new(name, clip, speed, loop, behaviours);

    public static AnimatorTransition Transition(string from, string to, float duration = 0, float? exitTime = null, params AnimatorCondition[] conditions) =>
        new(from, to, duration, exitTime, conditions);

    public static AnimatorCondition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0) => new(parameter, mode, threshold);

    public static AnimatorLayer Layer(string name, AnimatorState[] states, params AnimatorTransition[] transitions) =>
        new(name, 1, states[0].name, states, transitions);

    public static AnimatorController Controller(AnimatorParameter[] parameters, params AnimatorLayer[] layers) => new("test", parameters, layers);

    public static AnimatorParameter Param(string name, AnimatorParameterType type, float value = 0) => new(name, type, value);

    public static Vector3 Vec(float x, float y, float z) => new(x, y, z);
}

/// <summary>A component whose fields the clips animate and whose methods the clip events call.</summary>
public sealed class Probe : Script
{
    public float a;
    public float b;
    public Vector3 offset;
    public Color tint { get; set; }
    public readonly List<string> calls = new();

    public void Hit(int n) => calls.Add($"Hit({n})");
    public void Say(string s) => calls.Add($"Say({s})");
    public int steps;
    public void Step() => steps++;
}
