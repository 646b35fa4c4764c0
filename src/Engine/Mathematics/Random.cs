using System.Numerics;

namespace Engine;

/// <summary>The world's shared random values: seed, state save and restore, ranges and points in the unit sphere and circle.</summary>
public static class Random
{
    static RandomSequence Shared => World.Current.GetSystem<RandomSequence>();

    public static void InitState(int seed) => Shared.InitState(seed);
    public static RandomSequence.State state { get => Shared.state; set => Shared.state = value; }
    public static float value => Shared.value;
    public static float Range(float min, float max) => Shared.Range(min, max);
    public static int Range(int min, int max) => Shared.Range(min, max);
    public static Vector3 insideUnitSphere => Shared.insideUnitSphere;
    public static Vector3 onUnitSphere => Shared.onUnitSphere;
    public static Vector2 insideUnitCircle => Shared.insideUnitCircle;
    public static Quaternion rotationUniform => Shared.rotationUniform;
}
