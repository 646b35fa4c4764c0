using System.Numerics;
using Engine.Graphics;
using Engine.Navigation;
using Engine.Tests.Window;

namespace Engine.Tests.Navigation;

/// <summary>The sample scene in the shared window: the agent walks round the wall with the mesh drawn.</summary>
[Collection("window")]
public sealed class NavigationWindowTests(SharedWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose() => _engine.Dispose();

    [WindowFact]
    public void DemoScene_AgentIsRoundTheWall_AndTheMeshIsDrawn()
    {
        NavigationDemo.Register();
        Scenes.Load(NavigationDemo.SceneName);
        var camera = GameObject.Find("Main Camera")!.GetComponent<Camera>()!;
        var agent = GameObject.Find("agent")!.transform;
        for (int i = 0; i < 60 * 6; i++) _engine.Loop.Step(1f / 60f);

        var drawn = _engine.Render();
        _engine.Screenshot("navigation-demo");
        NavMesh.drawDebug = false;
        var plain = _engine.Render();

        Assert.True(Vector3.Distance(agent.position, NavigationDemo.AgentStart) > 5, $"agent at {agent.position}");
        Assert.True(agent.position.Z > 1, $"agent at {agent.position} is not behind the wall");
        // The mesh is blue over the green ground; the ground within the agent's radius of the pit's rim is not part of it.
        var (x, y) = Pixel(camera, new Vector3(-6, 0, -6));
        var (on, off) = (drawn.GetPixel(x, y), plain.GetPixel(x, y));
        Assert.True(on.b > off.b + 40 && on.b > on.r + 40, $"open ground: {on} with the mesh drawn, {off} without");
        (x, y) = Pixel(camera, new Vector3(3.75f, 0, -6));
        (on, off) = (drawn.GetPixel(x, y), plain.GetPixel(x, y));
        Assert.True(Math.Abs(on.b - off.b) < 10, $"beside the pit: {on} with the mesh drawn, {off} without");
    }

    static (int x, int y) Pixel(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return ((int)s.X, (int)s.Y);
    }
}
