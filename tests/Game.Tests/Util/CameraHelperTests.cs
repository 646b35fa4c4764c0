using System.Numerics;
using Engine;
using Engine.Graphics;
using TQ.Utility;

namespace Game.Tests.Util;

public sealed class CameraHelperTests : IDisposable
{
    readonly TestEngine _engine = new();
    public void Dispose() => _engine.Dispose();

    static Camera CameraAt(Vector3 position)
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.transform.position = position;
        return camera;
    }

    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, -10, false)]
    [InlineData(1000, 0, 10, false)]
    public void InVisualField_IsStrictlyInsideTheViewportAndInFront(float x, float y, float z, bool expected)
    {
        var camera = CameraAt(Vector3.Zero);
        Assert.Equal(expected, PUtil.InVisualField(x, y, z, camera));
        Assert.Equal(expected, PUtil.InVisualFieldNOGC(x, y, z, camera));
        Assert.False(PUtil.InVisualField(x, y, z, null));
    }

    [Fact]
    public void InVisualField_OnTheViewportEdgeIsOutside()
    {
        var camera = CameraAt(Vector3.Zero);
        camera.orthographic = true;
        camera.orthographicSize = 5;
        float halfWidth = 5 * camera.aspect;
        Assert.False(PUtil.InVisualField(-halfWidth, 0, 10, camera));
        Assert.True(PUtil.InVisualField(-halfWidth + 0.01f, 0, 10, camera));
    }

    [Fact]
    public void WorldToUI_ThroughTheSameCameraGivesThePointBack_AndZeroWithoutOne()
    {
        var camera = CameraAt(new Vector3(1, 2, -5));
        var p = PUtil.WorldToUI(new Vector3(0.5f, 0.25f, 3), camera, camera);
        Assert.True(Vector4.Distance(new Vector4(0.5f, 0.25f, 3, 1), p / p.W) < 1e-3f);
        Assert.Equal(Vector4.Zero, PUtil.WorldToUI(Vector3.One, camera, null));
    }
}
