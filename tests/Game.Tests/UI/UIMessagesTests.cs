using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;
using Engine.Graphics;
using Game.Tests.Core;
using TQ.Mgr;

namespace Game.Tests.UI;

public sealed class UIMessagesTests : PageFixture
{
    void Send(string name, object? body = null) => App.SendMessageCommand(name, body);

    [Fact]
    public void PortraitWhileHeldRight_ThenAutoRotation_TurnsBackToTheRightSideWithTheLandscapeDesign()
    {
        _ = UI.uiRootCanvas;
        Screen.orientation = ScreenOrientation.AutoRotation;
        Screen.deviceOrientation = ScreenOrientation.LandscapeRight;
        Send("CHANGE_ORIENTATION_TO_PORTRAIT");
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Assert.Equal(new Vector2(750, 1334), UI.canvasScaler!.referenceResolution);
        Assert.Equal(ScreenOrientation.LandscapeRight, UI.originOrientation);

        Screen.deviceOrientation = ScreenOrientation.LandscapeLeft;
        Send("CHANGE_ORIENTATION_TO_AUTOROTATION");
        Assert.Equal(ScreenOrientation.LandscapeRight, Screen.orientation);
        Assert.True(Screen.autoRotating);
        Assert.True(UI.ScreenAutoRotation());
        Assert.Equal(ScreenOrientation.Unknown, UI.originOrientation);
        Assert.Equal(new Vector2(1334, 750), UI.canvasScaler.referenceResolution);
    }

    [Fact]
    public void LeavingTheLoadingPage_RestoresTheOrientationAskedForBeforeIt()
    {
        _ = UI.uiRootCanvas;
        Send("CHANGE_ORIENTATION_TO_PORTRAIT");
        Send("IN_LOADING_PANEL");
        Assert.True(Screen.autoRotating);
        Send("IN_LOADING_PANEL");
        Send("OUT_LOADING_PANEL");
        Assert.Equal(ScreenOrientation.Portrait, UI.desiredOrientation);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
    }

    [Fact]
    public void TurningLeftRightLeft_TellsTheBusOnceForEachSide()
    {
        var heard = new List<object?>();
        var probe = Listener.On(new GameObject("probe"), UIManager.OrientationChangedMessage);
        probe.React = (_, m) => heard.Add(m.body);
        Engine.Step(2);
        Screen.orientation = ScreenOrientation.LandscapeRight;
        Engine.Step(2);
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        Engine.Step(2);
        Assert.Equal([0, 1, 0], heard);
    }

    Camera WorldCamera(float fov = 60)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(1, 3, -12);
        go.transform.eulerAngles = new Vector3(15, 20, 0);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = fov;
        return camera;
    }

    [Fact]
    public void WorldUIScale_FollowsTheFieldOfViewAndTheUICameraSize_AndWaitsWhileHidden()
    {
        var world = WorldCamera();
        var root = UI.uiRootCanvas!;
        UI.uiCamera!.orthographicSize = 5;
        root.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        UI.UpdateWorldUIScale();
        var root3D = UI.ui3DRoot!.transform;
        Assert.Equal(0.0011547f, root3D.localScale.X, 6);
        Assert.Equal(root3D.localScale.X, root3D.localScale.Z);

        UI.HideTopLogo();
        world.fieldOfView = 30;
        UI.UpdateWorldUIScale();
        Assert.False(root3D.gameObject.activeSelf);
        UI.RestoreTopLogo();
        Assert.True(root3D.gameObject.activeSelf);
        UI.UpdateWorldUIScale();
        Assert.Equal(0.0011547f, root3D.localScale.X, 6);
    }

    [Fact]
    public void HideTopLogoTwice_KeepsTheFirstRememberedScale()
    {
        WorldCamera();
        var root3D = UI.ui3DRoot!.transform;
        root3D.localScale = new Vector3(0.5f);
        UI.HideTopLogo();
        root3D.localScale = new Vector3(0.25f);
        UI.HideTopLogo();
        Assert.Equal(new Vector3(0.5f), UI.cachedTopLogoSize);
        Assert.True(UI.hideTopLogo);
    }

    [Theory]
    [InlineData("{}", 10f)]
    [InlineData("{ duration = 3 }", 3f)]
    [InlineData("{ duration = 2.5 }", 2.5f)]
    public void BleedMode_SwitchesTheUICamerasBleedEffect(string body, float duration)
    {
        _ = UI.uiRootCanvas;
        LuaDo($"Facade.instance:SendMessageCommand('ENTER_BLEED_MODE', {body})");
        var bleed = UI.bleedBehavior!;
        Assert.Same(UI.uiCamera!.gameObject, bleed.gameObject);
        Assert.Equal((true, true, false, duration), (bleed.enabled, bleed.bleedMode, bleed.autoFadeOut, bleed.duration));
        Engine.Step();
        Assert.NotNull(UI.uiRootCanvas!.transform.Find("BleedEdges"));
        Send("EXIT_BLEED_MODE");
        Assert.Equal((false, false, true), (bleed.enabled, bleed.bleedMode, bleed.autoFadeOut));
        Assert.False(UI.uiRootCanvas.transform.Find("BleedEdges")!.gameObject.activeSelf);
    }

    [Fact]
    public void World2UI_PutsAWorldPointOnTheUIPointDrawnAtTheSamePixel()
    {
        Screen.SetResolution(1280, 720, false);
        var world = WorldCamera();
        _ = UI.uiRootCanvas;
        Engine.Step(2);
        var ui = UI.uiCamera!;
        Assert.NotEqual(Matrix4x4.Identity, UI.World2UI);
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(4, 1, 6), new Vector3(-3, 5, 20) })
        {
            var pixel = world.WorldToScreenPoint(p);
            var h = TQ.Utility.PUtil.WorldToUI(p, UI.World2UI);
            var q = new Vector3(h.X, h.Y, h.Z) / h.W;
            var drawn = ui.WorldToScreenPoint(q);
            Assert.True(Vector2.Distance(new Vector2(pixel.X, pixel.Y), new Vector2(drawn.X, drawn.Y)) < 0.5f, $"{p}: {pixel} against {drawn}");
        }
    }

    [Fact]
    public void ARegisteredUICommand_ReachesTheScripts_UnlessLuaSentIt()
    {
        LuaDo("AppFacade.uiManager:RegisterUICommand({ 'UI_PROBE', 'ENTER_BLEED_MODE' })");
        Send("UI_PROBE", "from C#");
        LuaDo("Facade.instance:LuaSendMessageCommand('UI_PROBE', 'from Lua')");
        Assert.Equal("UI_PROBE:from C#", (string)Lua.DoString("return table.concat(received, ' ')")![0]!);

        LuaDo("AppFacade.uiManager:RemoveUICommand({ 'UI_PROBE', 'ENTER_BLEED_MODE' })");
        Send("UI_PROBE", "again");
        Assert.Equal(1L, Lua.DoString("return #received")![0]);
        _ = UI.uiRootCanvas;
        Send("ENTER_BLEED_MODE");
        Assert.True(UI.bleedBehavior!.bleedMode, "the manager's own messages stay registered");
    }

    static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Theory]
    [InlineData(200, "answer", "answer")]
    [InlineData(500, "broken", null)]
    public async Task SendWWWToToken_PostsJsonToAConfiguredServer_AndPassesNilOnFailure(int status, string reply, string? passed)
    {
        int port = FreePort();
        using var http = new HttpListener();
        http.Prefixes.Add($"http://127.0.0.1:{port}/");
        http.Start();
        string? body = null, type = null;
        var serving = Task.Run(async () =>
        {
            var context = await http.GetContextAsync();
            using (var reader = new StreamReader(context.Request.InputStream)) body = await reader.ReadToEndAsync();
            type = context.Request.ContentType;
            context.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(reply);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        });
        bool called = false;
        string? answer = "unset";
        UI.SendWWWToToken($"http://127.0.0.1:{port}/token", "{\"id\":1}", text => { called = true; answer = text; });
        Engine.StepUntil(() => called, "the post");
        await serving.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal("{\"id\":1}", body);
        Assert.Equal("application/json", type);
        Assert.Equal(passed, answer);
    }

    [Theory]
    [InlineData("", "ToWWWBackToken url=null")]
    [InlineData("http://example.invalid/token", "is not on a configured server")]
    [InlineData("file:///etc/passwd", "is not on a configured server")]
    public void SendWWWToToken_RefusesAnAddressOutsideTheConfiguredServers(string url, string logged)
    {
        bool called = false;
        UI.SendWWWToToken(url, "{}", _ => called = true);
        Engine.Step(3);
        Assert.False(called);
        Assert.Contains(Log.Entries, e => e.text.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void AWarmFrameOfTheManager_WithTenPagesOpen_AllocatesNothing()
    {
        var world = WorldCamera();
        foreach (var name in Pages) UI.OpenUIPanel(name, 1, 1, "Normal");
        Assert.Equal(10, UI.normalPanelList.Count);
        Engine.Step(3);
        var step = (Action)Delegate.CreateDelegate(typeof(Action), UI,
            typeof(UIManager).GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.NonPublic)!);
        step();
        world.fieldOfView = 50;
        step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
