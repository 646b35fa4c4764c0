using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using TQ;
using TQ.Core;
using TQ.Entites;
using TQ.Mgr;
using TQ.Panel;

namespace Framework;

/// <summary>
/// The free-walk UI: a function area (reset the camera, hide or show the game's main pages) and the camera's
/// read-out; P hides and shows both.
/// </summary>
public class FreeWalkUI : UIPage
{
    public const string ResetCameraChunk = "  luaMessage:send(MessageName.RESET_CAMERA, {immediate = true, defaultDis = false})";
    public const string OpenHudChunk = "tq.ui:open(UIConst.UI_ID_HUD_HORIZ, UIConst.UI_OPEN_FIXED)";

    public static readonly string[] CloseMainUI =
    [
        "tq.ui:close(UIConst.UI_ID_SIDEBAR, true)", "tq.ui:close(UIConst.UI_ID_NOTICE, true)",
        "tq.ui:close(UIConst.UI_ID_HUD_ROLE_INFO, true)", "tq.ui:close(UIConst.UI_ID_HUD_MAP, true)",
        "tq.ui:close(UIConst.UI_ID_HUD_DEVICE_INFO, true)", "tq.ui:close(UIConst.UI_ID_HORIZ_MENU, true)",
        "tq.ui:close(UIConst.UI_ID_HORIZ_CHAT, true)", "tq.ui:close(UIConst.UI_ID_HORIZ_SKILL, true)",
        "tq.ui:close(UIConst.UI_ID_HORIZ_TARGET_INFO, true)",
    ];

    public static readonly string[] OpenMainUI =
    [
        "tq.ui.hud_horiz:initHorizUI()", "tq.ui:open(UIConst.UI_ID_NOTICE, UIConst.UI_OPEN_FIXED)",
        "tq.ui:open(UIConst.UI_ID_HUD_ROLE_INFO, UIConst.UI_OPEN_FIXED)", "tq.ui:open(UIConst.UI_ID_HUD_MAP, UIConst.UI_OPEN_FIXED)",
    ];

    public bool showButton = true;
    public bool showMainUI;
    public GridLayoutGroup? functionArea;
    public UIButton? resetViewButton, hideUIButton;
    public Text? cameraText;
    public LuaManager? luaMgr;

    protected override void OnStart()
    {
        luaMgr = AppFacade.luaManager;
        functionArea = transform.Find("FunctionArea")?.GetComponent<GridLayoutGroup>();
        resetViewButton = transform.Find("FunctionArea/ResetViewButton")?.GetComponent<UIButton>();
        hideUIButton = transform.Find("FunctionArea/HideUIButton")?.GetComponent<UIButton>();
        cameraText = transform.Find("cameraData/cameraText")?.GetComponent<Text>();
        if (resetViewButton is not null) resetViewButton.actionClick = () => luaMgr?.DoString(ResetCameraChunk);
        luaMgr?.DoString(OpenHudChunk);
        if (hideUIButton is not null) hideUIButton.actionClick = onClickMainUI;
    }

    protected override void OnUpdate()
    {
        if (cameraText is not null) cameraText.text = getCameraData();
        if (!Input.GetKeyDown(Key.P)) return;
        showButton = !showButton;
        functionArea?.gameObject.SetActive(showButton);
        cameraText?.gameObject.SetActive(showButton);
    }

    /// <summary>The main player's camera: the world rotation's Euler angles and the distance to the looked-at point; empty without one.</summary>
    public string getCameraData()
    {
        if (EntityMainPlayer.p?.cameraView is not { } view) return "";
        var t = view.transform;
        var euler = t.eulerAngles;
        float dist = view.lookAtTransform is { } target ? Vector3.Distance(target.position, t.position) : 0;
        static string F(float v) => v.ToString("f2", CultureInfo.InvariantCulture);
        return "CameraData:\n" + "x: " + F(euler.X) + "\n" + "y: " + F(euler.Y) + "\n" + "z: " + F(euler.Z) + "\n" + "dist: " + F(dist) + "\n";
    }

    /// <summary>
    /// Switches the game's main pages by the flag as it was before the press: shown pages close, hidden ones open. The
    /// flag starts false, so the first press opens them.
    /// </summary>
    public void onClickMainUI()
    {
        bool wasShown = showMainUI;
        showMainUI = !showMainUI;
        luaMgr?.DoString(string.Join("\n", wasShown ? CloseMainUI : OpenMainUI));
    }
}
