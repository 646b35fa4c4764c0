using System.Numerics;
using Engine;
using Engine.Graphics;
using Framework;
using TQ.PathEditor;

namespace Game.Tests.Effects.Tools;

/// <summary>The path tools window of a development build: right Ctrl toggles it, it lists the scene's tools, and the mouse drags control points over the ground.</summary>
public sealed class PathToolsWindowTests() : ToolFixture(640, 360, developmentBuild: true)
{
    static Camera TopDown()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 30, 0);
        camera.transform.rotation = Rotations.Euler(90, 0, 0);
        camera.orthographic = true;
        camera.orthographicSize = 10;
        return camera;
    }

    [Fact]
    public void RightCtrl_OpensAndClosesTheWindowOnTheDevKeysObject()
    {
        var keys = DevKeys.Install()!;
        Press(Key.RightControl);
        var window = keys.GetComponent<PathToolsWindow>();
        Assert.NotNull(window);
        Assert.True(window.enabled);
        Press(Key.RightControl);
        Assert.False(window.enabled);
        Press(Key.RightControl);
        Assert.True(window.enabled);
        Assert.Single(keys.GetComponents<PathToolsWindow>());
    }

    [Fact]
    public void TheWindow_ListsThePathToolsOfTheScene_InHierarchyOrder()
    {
        var manager = new GameObject("lines").AddComponent<CurveDrawLineManager>();
        var line = new GameObject("line").AddComponent<BezierDrawLine>();
        line.transform.SetParent(manager.transform, false);
        var animals = new GameObject("fish").AddComponent<CustomExportPath>();
        new GameObject("plain").AddComponent<MotionTransform>();
        var window = new GameObject("tools").AddComponent<PathToolsWindow>();
        window.Scan();
        Assert.Equal(new Script[] { manager, line, animals }, window.tools);
    }

    [Fact]
    public void DraggingAControlPoint_MovesItOverTheGroundAtItsHeight_AndTheLineFollows()
    {
        var camera = TopDown();
        var template = new GameObject("point");
        template.SetActive(false);
        template.AddComponent<CurvePointMove>();
        var line = new GameObject("line").AddComponent<BezierDrawLine>();
        line.controlItem = template;
        line.MaxCount = 2;
        Step(1, 0.02f);
        line.controlList[1].position = new Vector3(-4, 0.5f, 2);   // left of the window, which takes the clicks over it
        var window = new GameObject("tools").AddComponent<PathToolsWindow>();
        Step(10, 0.02f);

        var grab = camera.WorldToScreenPoint(new Vector3(-4, 0.5f, 2));
        Device.Mouse = new Vector2(grab.X + 5, grab.Y);   // within the pick radius
        Device.Buttons.Add(0);
        Step(1, 0.02f);
        var to = camera.WorldToScreenPoint(new Vector3(-6, 0, -5));
        Device.Mouse = new Vector2(to.X, to.Y);
        Step(1, 0.02f);
        Device.Buttons.Remove(0);
        Step(1, 0.02f);
        var moved = line.controlList[1].position;
        Assert.Equal(0.5f, moved.Y, 4);
        Assert.True(Vector2.Distance(new Vector2(-6, -5), new Vector2(moved.X, moved.Z)) < 0.05f, $"dragged to {moved}");

        // Once the point rests, its line is redrawn through it.
        Step(10, 0.02f);
        Assert.Equal(moved, line.points[^1]);
        // Away from any point the mouse picks nothing.
        Device.Mouse = new Vector2(5, 5);
        Device.Buttons.Add(0);
        Step(2, 0.02f);
        Device.Buttons.Remove(0);
        Step(1, 0.02f);
        Assert.Equal(moved, line.controlList[1].position);
        Assert.Equal(Vector3.Zero, line.controlList[0].position);
    }
}
