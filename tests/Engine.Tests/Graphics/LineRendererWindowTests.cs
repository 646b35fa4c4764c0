using System.Numerics;
using Engine.Graphics;
using Engine.Tests.Window;

namespace Engine.Tests.Graphics;

/// <summary>Lines drawn by the built-in pipeline into the shared window and read back.</summary>
[Collection("window")]
public sealed class LineRendererWindowTests(SharedWindow window) : IDisposable
{
    readonly WindowEngine _engine = new(window);

    public void Dispose() => _engine.Dispose();

    static void AssertColor((byte r, byte g, byte b, byte a) actual, int r, int g, int b, int tolerance = 3, string where = "")
    {
        bool close = Math.Abs(actual.r - r) <= tolerance && Math.Abs(actual.g - g) <= tolerance && Math.Abs(actual.b - b) <= tolerance;
        Assert.True(close, $"{where}: expected ({r}, {g}, {b}), got ({actual.r}, {actual.g}, {actual.b})");
    }

    static LineRenderer Line(string name, Color tint, params Vector3[] points)
    {
        var line = new GameObject(name).AddComponent<LineRenderer>();
        line.sharedMaterial = TestMaterial.Unlit(tint);
        line.startWidth = line.endWidth = 0.2f;
        line.SetPositions(points);
        return line;
    }

    static (int x, int y) Pixel(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return ((int)s.X, (int)s.Y);
    }

    [WindowFact]
    public void Line_IsDrawnAsWideAsItsWidth_InItsMaterialColour()
    {
        var camera = WindowEngine.MakeCamera(background: Color.blue);
        Line("line", Color.green, new Vector3(-1, 0, 5), new Vector3(1, 0, 5));

        var frame = _engine.Render();

        var (x, y) = Pixel(camera, new Vector3(0.5f, 0.05f, 5));
        AssertColor(frame.GetPixel(x, y), 0, 255, 0, where: "on the line");
        (x, y) = Pixel(camera, new Vector3(0.5f, 0.2f, 5));
        AssertColor(frame.GetPixel(x, y), 0, 0, 255, where: "above the line's width");
        (x, y) = Pixel(camera, new Vector3(1.2f, 0, 5));
        AssertColor(frame.GetPixel(x, y), 0, 0, 255, where: "past its end");
    }

    [WindowFact]
    public void Colours_RunFromStartToEnd_TimesTheMaterial()
    {
        var camera = WindowEngine.MakeCamera(background: Color.black);
        var line = Line("gradient", Color.white, new Vector3(-1, 0, 5), new Vector3(1, 0, 5));
        line.startColor = Color.red;
        line.endColor = Color.blue;

        var frame = _engine.Render();

        var (x, y) = Pixel(camera, new Vector3(-0.95f, 0, 5));
        var start = frame.GetPixel(x, y);
        Assert.True(start.r > 230 && start.b < 25, $"start is red: {start}");
        (x, y) = Pixel(camera, new Vector3(0, 0, 5));
        AssertColor(frame.GetPixel(x, y), 128, 0, 128, tolerance: 6, where: "half way");
        (x, y) = Pixel(camera, new Vector3(0.95f, 0, 5));
        var end = frame.GetPixel(x, y);
        Assert.True(end.b > 230 && end.r < 25, $"end is blue: {end}");
    }

    [WindowFact]
    public void LineRunningAwayFromTheCamera_StillFacesIt()
    {
        var camera = WindowEngine.MakeCamera(background: Color.black);
        // A strip lying flat in the ground plane would be edge-on to this camera and cover no pixel.
        Line("away", Color.red, new Vector3(0.5f, 0, 3), new Vector3(0.5f, 0, 12));

        var frame = _engine.Render();

        var (x, y) = Pixel(camera, new Vector3(0.5f, 0, 6));
        AssertColor(frame.GetPixel(x, y), 255, 0, 0, where: "along the line");
    }

    [WindowFact]
    public void LocalSpaceLine_MovesWithItsObject_AndOnePointDrawsNothing()
    {
        var camera = WindowEngine.MakeCamera(background: Color.black);
        var local = Line("local", Color.green, new Vector3(-0.3f, 0, 0), new Vector3(0.3f, 0, 0));
        local.useWorldSpace = false;
        local.transform.position = new Vector3(-1, 1, 5);
        var single = Line("single", Color.red, new Vector3(1, -1, 5));
        single.positionCount = 1;

        var frame = _engine.Render();

        var (x, y) = Pixel(camera, new Vector3(-1, 1, 5));
        AssertColor(frame.GetPixel(x, y), 0, 255, 0, where: "the moved local line");
        (x, y) = Pixel(camera, new Vector3(0, 0, 5));
        AssertColor(frame.GetPixel(x, y), 0, 0, 0, where: "where the points lie in world space");
        (x, y) = Pixel(camera, new Vector3(1, -1, 5));
        AssertColor(frame.GetPixel(x, y), 0, 0, 0, where: "the one-point line");
    }
}
