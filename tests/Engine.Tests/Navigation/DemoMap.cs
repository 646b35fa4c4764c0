using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>The sample map loaded as its scene in a fresh engine, with helpers for comparing points.</summary>
internal sealed class DemoMap : IDisposable
{
    public DemoMap()
    {
        Engine = new TestEngine();
        NavigationDemo.Register();
        Scenes.Load(NavigationDemo.SceneName);
        Surface = GameObject.Find("navmesh")!.GetComponent<NavMeshSurface>()!;
        NavMesh.drawDebug = false;
    }

    public TestEngine Engine { get; }
    public NavMeshSurface Surface { get; }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.05f, string what = "")
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    public void Dispose() => Engine.Dispose();
}
