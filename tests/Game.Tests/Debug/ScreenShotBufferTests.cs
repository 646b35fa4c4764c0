using System.Numerics;
using Engine;
using Engine.Graphics;
using Framework;

namespace Game.Tests.Debug;

/// <summary>The screenshot buffer on a camera's child and the stick test's sway, stepped on the manual clock.</summary>
public sealed class ScreenShotBufferTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EnablingAndDisablingRepeatedly_LeavesOneBufferBeforeTransparentGeometry()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        var child = new GameObject("glass");
        child.transform.SetParent(camera.transform, false);
        var shot = child.AddComponent<CmdBufScreenShot>();
        _engine.Step();
        for (int i = 0; i < 5; i++)
        {
            shot.enabled = false;
            Assert.Equal(0, camera.commandBufferCount);
            shot.enabled = true;
        }
        shot.enabled = true;
        var buffers = camera.GetCommandBuffers(CameraEvent.BeforeForwardAlpha);
        Assert.Equal(CmdBufScreenShot.BufferName, Assert.Single(buffers).name);
        Assert.Equal(1, camera.commandBufferCount);
    }

    [Fact]
    public void StickTest_WithZeroOffset_OnlyRocks()
    {
        var go = new GameObject("stick");
        go.transform.localPosition = new Vector3(1, 2, 3);
        var stick = go.AddComponent<StickObjectTest>();
        stick.offset = Vector3.Zero;
        var turned = false;
        for (int i = 0; i < 60; i++)
        {
            _engine.Step(1, 0.05f);
            Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
            turned |= Quaternion.Dot(go.transform.localRotation, Quaternion.Identity) < 0.9999f;
        }
        Assert.True(turned);
    }

    [Fact]
    public void StickTest_WithAnOffset_SwaysWithinIt()
    {
        var go = new GameObject("stick");
        var stick = go.AddComponent<StickObjectTest>();
        stick.OffsetSt = 1;
        float most = 0;
        for (int i = 0; i < 100; i++)
        {
            _engine.Step(1, 0.05f);
            var p = go.transform.localPosition;
            Assert.InRange(p.X, 0, 1);
            most = Math.Max(most, p.X);
        }
        Assert.True(most > 0.5f);
    }
}
