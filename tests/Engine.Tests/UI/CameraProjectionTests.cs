using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CameraProjectionTests : IDisposable
{
    readonly TestEngine _engine = new();

    public CameraProjectionTests() => _engine.Loop.Device.SetSize(800, 600, false);

    public void Dispose() => _engine.Dispose();

    public static TheoryData<string> Setups => new() { "perspective", "orthographic", "turned with a viewport", "own projection matrix" };

    static Camera MakeCamera(string setup)
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.transform.position = new Vector3(1, 2, -10);
        switch (setup)
        {
            case "orthographic":
                camera.orthographic = true;
                camera.orthographicSize = 4;
                break;
            case "turned with a viewport":
                camera.transform.eulerAngles = new Vector3(10, 30, 0);
                camera.rect = new Vector4(0.25f, 0.5f, 0.5f, 0.5f);
                camera.fieldOfView = 40;
                break;
            case "own projection matrix":
                // The field of view says 60; the matrix the camera renders with says 90, and it is the one that counts.
                camera.projectionMatrix = Camera.Perspective(90, 800f / 600f, 0.3f, 1000);
                break;
        }
        return camera;
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void ScreenPointsAndRays_AgreeWithTheCamerasOwnConversions(string setup)
    {
        var camera = MakeCamera(setup);
        var toScreen = CameraProjection.WorldToScreenMatrix(camera);
        foreach (var offset in new[] { new Vector3(0, 0, 5), new Vector3(1.5f, -1, 8), new Vector3(-2, 1, 20) })
        {
            var world = camera.transform.TransformPoint(offset);
            var expected = camera.WorldToScreenPoint(world);
            var screen = CameraProjection.WorldToScreen(camera, world);
            var projected = CameraProjection.Project(world, toScreen);
            Assert.Equal(expected, screen);
            Assert.Equal(expected.X, projected.X, 2);
            Assert.Equal(expected.Y, projected.Y, 2);

            var (origin, direction) = CameraProjection.ScreenPointToRay(camera, new Vector2(screen.X, screen.Y));
            var along = Vector3.Dot(world - origin, direction);
            Assert.True(Vector3.Distance(origin + direction * along, world) < 1e-2f, $"the ray through {screen} passes {world}");
        }
    }

    [Fact]
    public void RightAndUpInTheWorld_AreRightAndUpOnScreen_CountedFromTheBottom()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        var centre = CameraProjection.WorldToScreen(camera, new Vector3(0, 0, 10));
        var rightUp = CameraProjection.WorldToScreen(camera, new Vector3(1, 1, 10));
        Assert.Equal(400, centre.X, 3);
        Assert.Equal(300, centre.Y, 3);
        Assert.Equal(10, centre.Z, 3);
        Assert.True(rightUp.X > centre.X && rightUp.Y > centre.Y);
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void CameraCanvas_FillsItsCamerasViewport(string setup)
    {
        var camera = MakeCamera(setup);
        var canvas = UiFixture.RootCanvas();
        canvas.worldCamera = camera;
        canvas.planeDistance = 50;
        UiSystem.Current.LateStep();

        Span<Vector3> corners = stackalloc Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);
        var vp = CameraProjection.PixelViewport(camera);
        var expected = new[] { new Vector2(vp.X, vp.Y), new Vector2(vp.X, vp.Y + vp.W), new Vector2(vp.X + vp.Z, vp.Y + vp.W), new Vector2(vp.X + vp.Z, vp.Y) };
        for (int i = 0; i < 4; i++)
        {
            var s = RectTransformUtility.WorldToScreenPoint(camera, corners[i]);
            Assert.True(Vector2.Distance(expected[i], s) < 0.5f, $"corner {i}: expected {expected[i]}, got {s}");
        }
    }
}
