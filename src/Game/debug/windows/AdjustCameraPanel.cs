using System.Numerics;
using Engine;
using Engine.Physics;
using TQ.FwGame;
using Brevant.Panel;

using TQ.Utility;

namespace Framework;

/// <summary>
/// The developers' panel that tunes the third-person camera and its touch controls on the device: the camera view's
/// limits, speeds and distances, the camera target's height, the field of view, the joystick's hot area and the touch
/// pan's zoom rates. Nothing is stored.
/// </summary>
public class AdjustCameraPanel : TuningPanel
{
    public const string CameraTargetName = "HP_camera_target";

    internal CameraView? cameraView;
    internal Engine.Graphics.Camera? cameraMain;
    internal BoxCollider? boxColliderJoyStick;
    internal JoyStick? joyStick;
    internal TouchPan? touchPan;
    internal Transform? targetTransform;
    internal GameObject? goGameVSDPanel;
    internal Transform? gameVSDPanelVerticalTouchPanUIWidget, gameVSDPanelCameraTouchPanUIWidget;

    public static readonly string[] Captions =
    [
        "旋转速率", "y 轴速率", "x 轴速率", "最大仰角", "最大俯角", "距离速率", "默认距离", "最小距离", "最大距离", "相机移动最小距离",
        "默认视角 x", "默认视角 y", "默认视角 z", "TargetY", "FOV", "摇杆热区 x", "摇杆热区 y", "摇杆移动区宽度", "摇杆移动区高度", "相机到主角距离",
        "竖屏摇杆占屏百分比", "当前相机 x", "当前相机 y", "当前相机 z", "屏幕拖拽延迟", "手指相机缩放", "鼠标相机缩放", "最大速度", "位置偏移", "位置偏移 y",
    ];

    public const int UnusedRow = 20;

    static TuningField C(string name, int component = -1) => new(typeof(CameraView), name, component);

    /// <summary>The member of every row, resolved once; row 20 reaches nothing.</summary>
    internal static readonly TuningField?[] Fields =
    [
        C("maxRotateAngle"), C("pitchSensitivity"), C("yawSensitivity"), C("minPitch"), C("maxPitch"), C("moveSmoothTime"),
        C("defaultDistance"), C("minDistance"), C("maxDistance"), C("minDistanceMoveCamera"),
        C("defaultAngle", 0), C("defaultAngle", 1), C("defaultAngle", 2),
        new(typeof(Transform), "localPosition", 1), new(typeof(Engine.Graphics.Camera), "fieldOfView"),
        new(typeof(BoxCollider), "size", 0), new(typeof(BoxCollider), "size", 1),
        new(typeof(JoyStick), "widthPercent"), new(typeof(JoyStick), "heightPrecent"),
        C("targetDistance"), null,
        C("targetRotation", 0), C("targetRotation", 1), C("targetRotation", 2),
        C("dragDelayTime"), new(typeof(TouchPan), "gustureZoomSensitivity"), new(typeof(TouchPan), "mouseZoomSensitivity"),
        C("maxScaleSpeed"), C("positionOffset"), C("positionOffsetY"),
    ];

    public override string[] parameters => Captions;

    internal override TuningField?[] fields => Fields;

    public bool GetUIComponents()
    {
        targetTransform = GameObject.Find(CameraTargetName)?.transform;
        if (targetTransform is null) { GameLog.LogError("cannot find " + CameraTargetName); return false; }
        cameraView = GameObject.FindComponentInScenes<CameraView>();
        cameraMain = cameraView?.targetCamera;
        if (cameraView is null || cameraMain is null) { GameLog.LogError("cannot find MainCamera"); return false; }
        var stick = GameObject.Find("JoyStick");
        if (stick is null) { GameLog.LogError("cannot find BoxColliderJoyStick"); return false; }
        boxColliderJoyStick = stick.GetComponent<BoxCollider>();
        joyStick = stick.GetComponent<JoyStick>();
        goGameVSDPanel = GameObject.Find("GameVSDPanel");
        gameVSDPanelCameraTouchPanUIWidget = goGameVSDPanel?.transform.Find("CameraTouchPan");
        gameVSDPanelVerticalTouchPanUIWidget = goGameVSDPanel?.transform.Find("VerticalTouchPan");
        touchPan = GameObject.Find("TouchPan")?.GetComponent<TouchPan>();
        if (touchPan is null) { GameLog.LogError("cannot find touch pan"); return false; }
        return true;
    }

    protected override bool Prepare() => GetUIComponents();

    object? TargetOf(int row) => row switch
    {
        13 => targetTransform,
        14 => cameraMain,
        15 or 16 => boxColliderJoyStick,
        17 or 18 => joyStick,
        25 or 26 => touchPan,
        UnusedRow => null,
        _ => cameraView,
    };

    protected override bool CanRead(int row) => Fields[row] is null || Fields[row]!.resolved;

    protected override float Read(int row)
    {
        if (row == UnusedRow) return 0;
        return TargetOf(row) is { } target ? Fields[row]!.Get(target) : 0;
    }

    protected override void Write(int row, float value)
    {
        switch (row)
        {
            case UnusedRow: return;
            case 15 when boxColliderJoyStick is { } box:
            {
                var (size, centre) = (box.size, box.center);
                box.size = new Vector3(value, size.Y, size.Z);
                box.center = new Vector3(centre.X - (size.X - value) / 2, centre.Y, centre.Z);
                return;
            }
            case 16 when boxColliderJoyStick is { } box:
            {
                var (size, centre) = (box.size, box.center);
                box.size = new Vector3(size.X, value, size.Z);
                box.center = new Vector3(centre.X, centre.Y - (size.Y - value) / 2, centre.Z);
                return;
            }
            case 15 or 16: return;
        }
        if (TargetOf(row) is { } target) Fields[row]!.Set(target, value);
    }

    protected override void Apply(float[] parsed, bool[] changed)
    {
        for (int i = 0; i < parsed.Length; i++)
            if (changed[i] && i is < 21 or > 23) Write(i, parsed[i]);
        if (changed[21] || changed[22] || changed[23])
            cameraView!.targetRotation = Rotations.Euler(parsed[21], parsed[22], parsed[23]);
    }
}
