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

    static bool Bluish((byte r, byte g, byte b, byte a) p) => p.b > 180 && p.r < 100 && p.g > 100;

    [WindowFact]
    public void DemoScene_AgentIsRoundTheWall_AndTheMeshIsDrawn()
    {
        NavigationDemo.Register();
        Scenes.Load(NavigationDemo.SceneName);
        var camera = GameObject.Find("Main Camera")!.GetComponent<Camera>()!;
        var agent = GameObject.Find("agent")!.transform;
        for (int i = 0; i < 60 * 6; i++) _engine.Loop.Step(1f / 60f);

        var frame = _engine.Render();
        _engine.Screenshot("navigation-demo");

        Assert.True(Vector3.Distance(agent.position, NavigationDemo.AgentStart) > 5, $"agent at {agent.position}");
        Assert.True(agent.position.Z > 1, $"agent at {agent.position} is not behind the wall");
        var open = camera.WorldToScreenPoint(new Vector3(-6, 0, -6));
        Assert.True(Bluish(frame.GetPixel((int)open.X, (int)open.Y)), $"mesh colour on open ground: {frame.GetPixel((int)open.X, (int)open.Y)}");
        // The ground within the agent's radius of the pit's rim is not part of the mesh.
        var rim = camera.WorldToScreenPoint(new Vector3(3.75f, 0, -6));
        Assert.False(Bluish(frame.GetPixel((int)rim.X, (int)rim.Y)), $"no mesh drawn beside the pit: {frame.GetPixel((int)rim.X, (int)rim.Y)}");

        NavMesh.drawDebug = false;
        frame = _engine.Render();
        Assert.False(Bluish(frame.GetPixel((int)open.X, (int)open.Y)), "the drawing is switched off");
    }
}
