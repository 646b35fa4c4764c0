using System.Numerics;
using Brevant.Panel;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Framework;
using TQ.Entites;
using TQ.FwGame;
using TQ.Panel;
using TQ.Utility;

namespace Game.Tests.Debug;

/// <summary>
/// The camera and flight tuning panels on a page built like the sample's tuning page (a hidden row template, a grid,
/// a confirm button), over a scene with the camera target, a camera view with its camera, the joystick and the touch pan.
/// </summary>
public sealed class TuningPanelTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();
    CameraView? _view;
    Camera? _camera;
    BoxCollider? _box;
    Transform? _target;

    public TuningPanelTests() => GameLog.InitLog(true, false, "");

    public void Dispose()
    {
        EntityMainPlayer.p = null;
        _log.Dispose();
        _engine.Dispose();
    }

    void Scene(bool withTarget = true)
    {
        if (withTarget)
        {
            _target = new GameObject(AdjustCameraPanel.CameraTargetName).transform;
            _target.localPosition = new Vector3(0.5f, 1.7f, -0.25f);
        }
        _camera = new GameObject("MainCamera").AddComponent<Camera>();
        _view = new GameObject("CameraView").AddComponent<CameraView>();
        _view.targetCamera = _camera;
        var stick = RectTransform.Create("JoyStick").gameObject;
        _box = stick.AddComponent<BoxCollider>();
        _box.size = new Vector3(300, 200, 4);
        _box.center = new Vector3(10, 20, 3);
        stick.AddComponent<JoyStick>();
        RectTransform.Create("TouchPan").gameObject.AddComponent<TouchPan>();
    }

    T Page<T>() where T : TuningPanel
    {
        var page = RectTransform.Create("tuning_panel").gameObject;
        var row = RectTransform.Create("ItemPrefab");
        row.SetParent(page.transform, false);
        RectTransform.Create("ParameterText").SetParent(row, false);
        row.Find("ParameterText")!.gameObject.AddComponent<Text>();
        var input = RectTransform.Create("InputField");
        input.SetParent(row, false);
        input.gameObject.AddComponent<UIInputField>();
        row.gameObject.SetActive(false);
        var grid = RectTransform.Create("Grid");
        grid.SetParent(page.transform, false);
        grid.gameObject.AddComponent<GridLayoutGroup>();
        var ok = RectTransform.Create("OKButton");
        ok.SetParent(page.transform, false);
        ok.gameObject.AddComponent<UIButton>();
        var panel = page.AddComponent<T>();
        _engine.Step(2);
        return panel;
    }

    static InputField Field(TuningPanel panel, string caption) => panel.inputList[Array.IndexOf(panel.parameters, caption)];

    [Fact]
    public void Captions_AreTheThirtyAndThirtyOneInOrder_OnTheBuiltRows()
    {
        Scene();
        var camera = Page<AdjustCameraPanel>();
        Assert.Equal(30, camera.inputList.Count);
        Assert.Equal(["旋转速率", "FOV", "位置偏移 y"], new[] { camera.parameters[0], camera.parameters[14], camera.parameters[29] });
        var captions = camera.gameObject.GetComponentsInChildren<Text>().Select(t => t.text).Where(t => t.Length > 0).ToArray();
        Assert.Equal(AdjustCameraPanel.Captions, captions);
        Assert.Equal(31, AdjustFlyPanel.Captions.Length);
        Assert.Equal(["直飞最大速度", "陀螺仪竖直速率", "直飞相机竖直旋转最大值"], new[] { AdjustFlyPanel.Captions[0], AdjustFlyPanel.Captions[20], AdjustFlyPanel.Captions[30] });
    }

    [Fact]
    public void CameraNames_AllResolve_RowTwentyNamesNothing()
    {
        Assert.Equal(30, AdjustCameraPanel.Fields.Length);
        Assert.Null(AdjustCameraPanel.Fields[AdjustCameraPanel.UnusedRow]);
        Assert.Empty(TuningField.Missing(AdjustCameraPanel.Fields));
    }

    [Fact]
    public void FlightNames_ThePlayersGyroscopeFieldsResolve()
    {
        var player = AdjustFlyPanel.Fields.Where(f => f!.owner == typeof(EntityMainPlayer)).ToArray();
        Assert.Equal(["gyroMinX", "gyroUpMaxY", "gyroDownMinY", "gyroDownMaxY", "gyroX", "gyroY"], player.Select(f => f!.member));
        Assert.All(player, f => Assert.True(f!.resolved));
    }

    [Fact]
    public void FlightNames_EveryMotorAndCameraViewFlightFieldResolves() => Assert.Empty(TuningField.Missing(AdjustFlyPanel.Fields));

    [Fact]
    public void Fov_IsAppliedOnConfirm_AndReopeningReloadsTheLiveValues()
    {
        Scene();
        var panel = Page<AdjustCameraPanel>();
        Assert.Equal("60", Field(panel, "FOV").text);
        Assert.Equal("0", Field(panel, "竖屏摇杆占屏百分比").text);
        Field(panel, "FOV").text = "50";
        panel.okButton!.actionClick!();
        Assert.Equal(50f, _camera!.fieldOfView);
        _camera.fieldOfView = 70;
        _view!.defaultDistance = 12.5f;
        panel.enabled = false;
        panel.enabled = true;
        Assert.Equal(("70", "12.5"), (Field(panel, "FOV").text, Field(panel, "默认距离").text));
    }

    [Fact]
    public void BadNumber_AppliesNothing_AndNamesItsRow()
    {
        Scene();
        var panel = Page<AdjustCameraPanel>();
        Field(panel, "旋转速率").text = "1";
        Field(panel, "FOV").text = "wide";
        Assert.False(panel.SetValues());
        Assert.Equal((720f, 60f), (_view!.maxRotateAngle, _camera!.fieldOfView));
        Assert.True(_log.Has(LogType.Error, "row 14 \"FOV\" is not a number (\"wide\")"));
    }

    [Fact]
    public void UnchangedValues_ChangeNothing_AndTheHotAreaKeepsItsEdgesAndDepth()
    {
        Scene();
        _view!.targetRotation = Rotations.Euler(12.3f, 45.6f, 0);
        var rotation = _view.targetRotation;
        var panel = Page<AdjustCameraPanel>();
        Assert.True(panel.SetValues());
        Assert.Equal((new Vector3(300, 200, 4), new Vector3(10, 20, 3)), (_box!.size, _box.center));
        Assert.Equal(new Vector3(0.5f, 1.7f, -0.25f), _target!.localPosition);
        Assert.Equal(rotation, _view.targetRotation);

        Field(panel, "摇杆热区 x").text = "200";
        Field(panel, "摇杆热区 y").text = "100";
        Field(panel, "TargetY").text = "2";
        Assert.True(panel.SetValues());
        Assert.Equal((new Vector3(200, 100, 4), new Vector3(-40, -30, 3)), (_box.size, _box.center));
        Assert.Equal(new Vector3(0.5f, 2, -0.25f), _target.localPosition);
    }

    [Fact]
    public void MissingCameraTarget_IsLogged_AndTheRowsStayEmpty()
    {
        Scene(withTarget: false);
        var panel = Page<AdjustCameraPanel>();
        Assert.True(_log.Has(LogType.Error, "cannot find HP_camera_target"));
        Assert.All(panel.inputList, f => Assert.Equal("", f.text));
        Assert.False(panel.SetValues());
    }

    [Fact]
    public void FlightPanel_WithoutAMainPlayer_FillsAndAppliesNothing_AndNamesTheMissingFields()
    {
        var panel = Page<AdjustFlyPanel>();
        Assert.Equal(31, panel.inputList.Count);
        Assert.All(panel.inputList, f => Assert.Equal("", f.text));
        Assert.False(panel.SetValues());
        foreach (var missing in TuningField.Missing(AdjustFlyPanel.Fields))
            Assert.True(_log.Has(LogType.Error, missing), missing);
    }
}
