using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>Camera matrices and the conversions between world, viewport and screen (headless: a 1280x720 null screen).</summary>
public sealed class CameraTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static Camera Make(bool orthographic, Vector3 position, Vector3 euler)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.transform.position = position;
        camera.transform.eulerAngles = euler;
        return camera;
    }

    public static TheoryData<bool, float, float, float> Points => new()
    {
        { false, 0, 0, 5 }, { false, 1.5f, -0.7f, 12 }, { false, -3, 2, 40 },
        { true, 0, 0, 5 }, { true, 1.5f, -0.7f, 12 }, { true, -3, 2, 40 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreen_ThenScreenToWorld_ReturnsThePoint(bool orthographic, float x, float y, float z)
    {
        var camera = Make(orthographic, new Vector3(2, 1, -3), new Vector3(10, 30, 0));
        var world = camera.transform.TransformPoint(new Vector3(x, y, z));

        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(z, screen.Z, 3);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeftHandedWorld_RightIsRight_UpIsUp_ForwardIsAway(bool orthographic)
    {
        var camera = Make(orthographic, Vector3.Zero, Vector3.Zero);
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector2(640, 360), new Vector2(centre.X, centre.Y));
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 1, 10)).Y > 360);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0, "behind the camera has negative depth");

        // GL clip space: the near plane maps to -1 and the far plane to +1.
        var near = Vector4.Transform(new Vector4(0, 0, camera.nearClipPlane, 1), camera.worldToClipMatrix);
        var far = Vector4.Transform(new Vector4(0, 0, camera.farClipPlane, 1), camera.worldToClipMatrix);
        Assert.Equal(-1, near.Z / near.W, 3);
        Assert.Equal(1, far.Z / far.W, 3);
    }

    [Fact]
    public void ScreenPointToRay_StartsOnTheNearPlane_AndPointsThroughThePixel()
    {
        var camera = Make(false, new Vector3(0, 2, 0), new Vector3(0, 90, 0));
        var target = new Vector3(10, 3, 1);
        var screen = camera.WorldToScreenPoint(target);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.Equal(camera.nearClipPlane, Vector3.Dot(ray.origin - camera.transform.position, camera.transform.forward), 3);
        var along = ray.GetPoint(Vector3.Distance(ray.origin, target));
        Assert.True(Vector3.Distance(along, target) < 1e-2f, $"ray passes {along}, not {target}");
    }

    [Fact]
    public void ViewportRect_AndTargetTexture_SetThePixelRectAndAspect()
    {
        var camera = Make(false, Vector3.Zero, Vector3.Zero);
        camera.rect = new Vector4(0.5f, 0, 0.5f, 0.5f);
        Assert.Equal(new RectInt(640, 0, 640, 360), camera.pixelRect);
        Assert.Equal(640f / 360f, camera.aspect, 4);
        Assert.Equal(new Vector2(960, 180), Flat(camera.WorldToScreenPoint(new Vector3(0, 0, 5))));

        camera.rect = new Vector4(0, 0, 1, 1);
        camera.targetTexture = new RenderTexture(200, 100);
        Assert.Equal(new RectInt(0, 0, 200, 100), camera.pixelRect);
        Assert.Equal(2f, camera.aspect);
    }

    [Fact]
    public void SetMatrices_OverrideTheComputedOnes_UntilReset()
    {
        var camera = Make(false, new Vector3(1, 2, 3), Vector3.Zero);
        var computedView = camera.worldToCameraMatrix;
        var computedProjection = camera.projectionMatrix;

        camera.worldToCameraMatrix = Matrix4x4.Identity;
        camera.projectionMatrix = Matrix4x4.CreateScale(2);
        camera.transform.position = Vector3.Zero;
        Assert.Equal(Matrix4x4.Identity, camera.worldToCameraMatrix);
        Assert.Equal(Matrix4x4.CreateScale(2), camera.projectionMatrix);

        camera.ResetWorldToCameraMatrix();
        camera.ResetProjectionMatrix();
        camera.transform.position = new Vector3(1, 2, 3);
        Assert.Equal(computedView, camera.worldToCameraMatrix);
        Assert.Equal(computedProjection, camera.projectionMatrix);
    }

    static Vector2 Flat(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
