using System.Collections;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Web;
using NLua;
using TQ.Const;
using TQ.Core;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The manager's bus messages and the names Lua asks it to forward, the screen orientation with the canvas reference
/// resolution, the in-world UI's scale and the world-to-UI matrix kept each frame, the in-world UI switches, the
/// bleed effect and the scripts' JSON post.
/// </summary>
public partial class UIManager
{
    public const string OrientationChangedMessage = "ON_ORIENTATION_CHANGED";
    public const float DefaultBleedDuration = 10f;
    public const float TopLogoResetDelay = 0.65f;
    public const int PostTimeoutSeconds = 10;

    public readonly string[] msgList =
    [
        "CHANGE_ORIENTATION_TO_AUTOROTATION", "CHANGE_ORIENTATION_TO_PORTRAIT", "IN_LOADING_PANEL", "OUT_LOADING_PANEL",
        "ENTER_BLEED_MODE", "EXIT_BLEED_MODE",
    ];

    /// <summary>Message names that Lua asked the manager to forward to the scripts.</summary>
    public readonly HashSet<string> uiMsgList = new(StringComparer.Ordinal);

    public ScreenOrientation lastOrientation = ScreenOrientation.AutoRotation;
    public ScreenOrientation desiredOrientation = ScreenOrientation.AutoRotation;
    public ScreenOrientation originOrientation = ScreenOrientation.Unknown;

    /// <summary>The orientation asked for before a loading page turned on auto-rotation; restored when it goes.</summary>
    public ScreenOrientation orientationBeforeLoading = ScreenOrientation.AutoRotation;
    bool _inLoading;

    public float lastWorldCameraFov;
    public float lastUICameraSize;
    public bool hideTopLogo;
    public Vector3 cachedTopLogoSize;
    public Matrix4x4 worldToUIMatrix = Matrix4x4.Identity;

    // The root canvas is placed by its camera after the first frames, so its scale is watched as well.
    float _lastRootCanvasScale;

    public override string[]? messages => msgList;

    /// <summary>The current world-to-UI matrix: a world point times it, divided by w, is the UI point drawn at the same pixel.</summary>
    public Matrix4x4 World2UI => worldToUIMatrix;

    public override void OnMessage(IMessage message)
    {
        if (uiMsgList.Contains(message.name) && !message.callFromLua) LuaCommand.OnMessage(message);
        switch (message.name)
        {
            case "CHANGE_ORIENTATION_TO_AUTOROTATION":
                SetScreenOrientation(ScreenOrientation.AutoRotation);
                break;
            case "CHANGE_ORIENTATION_TO_PORTRAIT":
                SetScreenOrientation(ScreenOrientation.Portrait);
                break;
            case "IN_LOADING_PANEL":
                if (!_inLoading) orientationBeforeLoading = desiredOrientation;
                _inLoading = true;
                SetScreenOrientation(ScreenOrientation.AutoRotation);
                break;
            case "OUT_LOADING_PANEL":
                var restore = _inLoading ? orientationBeforeLoading : desiredOrientation;
                _inLoading = false;
                SetScreenOrientation(restore);
                break;
            case "ENTER_BLEED_MODE":
                if (bleedBehavior is not { } bleed) break;
                bleed.enabled = true;
                bleed.autoFadeOut = false;
                bleed.bleedMode = true;
                bleed.duration = message.body is LuaTable table && table["duration"] is double or long
                    ? Convert.ToSingle(table["duration"], System.Globalization.CultureInfo.InvariantCulture)
                    : DefaultBleedDuration;
                break;
            case "EXIT_BLEED_MODE":
                if (bleedBehavior is not { } leaving) break;
                leaving.bleedMode = false;
                leaving.autoFadeOut = true;
                leaving.enabled = false;
                break;
        }
    }

    public void RegisterUICommand(string[] cmds)
    {
        foreach (var name in cmds) uiMsgList.Add(name);
        Controller.instance.RegisterViewCommand(this, cmds);
    }

    /// <summary>The form Lua calls, with an array table of names; entries that are not text are skipped with a log line.</summary>
    public void RegisterUICommand(LuaTable cmds) => RegisterUICommand(Names(cmds, nameof(RegisterUICommand)));

    /// <summary>Stops forwarding the names; the manager's own messages stay registered.</summary>
    public void RemoveUICommand(string[] cmds)
    {
        foreach (var name in cmds) uiMsgList.Remove(name);
        Controller.instance.RemoveViewCommand(this, cmds.Where(n => Array.IndexOf(msgList, n) < 0).ToArray());
    }

    public void RemoveUICommand(LuaTable cmds) => RemoveUICommand(Names(cmds, nameof(RemoveUICommand)));

    static string[] Names(LuaTable table, string member)
    {
        var names = new List<string>();
        for (int i = 1; table[i] is { } value; i++)
        {
            if (value is string name) names.Add(name);
            else GameLog.LogError($"{TAG}.{member}: {value} is not a message name");
        }
        return names.ToArray();
    }

    public bool ScreenAutoRotation() => desiredOrientation == ScreenOrientation.AutoRotation;

    /// <summary>
    /// Portrait remembers the landscape side the screen was on and switches the reference resolution to the portrait
    /// design; leaving portrait for auto-rotation first turns the screen back to that side.
    /// </summary>
    public void SetScreenOrientation(ScreenOrientation orientation)
    {
        desiredOrientation = orientation;
        if (orientation == ScreenOrientation.Portrait)
        {
            originOrientation = Screen.orientation == ScreenOrientation.LandscapeRight ? ScreenOrientation.LandscapeRight : ScreenOrientation.LandscapeLeft;
            if (canvasScaler is not null) canvasScaler.referenceResolution = GameConst.DESIGN_PORTRAIT;
        }
        else
        {
            if (orientation == ScreenOrientation.AutoRotation && originOrientation != ScreenOrientation.Unknown)
            {
                Screen.orientation = originOrientation;
                originOrientation = ScreenOrientation.Unknown;
            }
            if (canvasScaler is not null) canvasScaler.referenceResolution = GameConst.DESIGN_LANDSCAPE;
        }
        Screen.orientation = orientation;
    }

    /// <summary>Tells the bus when the screen turned to the other landscape side (0 left, 1 right).</summary>
    public void CheckScreenOrientation()
    {
        var now = Screen.orientation;
        if (now == ScreenOrientation.LandscapeLeft && lastOrientation != ScreenOrientation.LandscapeLeft)
        {
            lastOrientation = now;
            facade?.SendMessageCommand(OrientationChangedMessage, GameConst.ORIENTATION_LEFT);
        }
        else if (now == ScreenOrientation.LandscapeRight && lastOrientation != ScreenOrientation.LandscapeRight)
        {
            lastOrientation = now;
            facade?.SendMessageCommand(OrientationChangedMessage, GameConst.ORIENTATION_RIGHT);
        }
    }

    /// <summary>
    /// Scales the 3D root so that in-world UI keeps its size on screen: root scale z × tan(fov / 2) ÷ UI orthographic
    /// size, recomputed only when the world camera's field of view, the UI camera's size or the root canvas's scale changed. While hidden the
    /// values are still stored, so the scale waits for the next change.
    /// </summary>
    public void UpdateWorldUIScale()
    {
        if (CachedWorldCamera() is not { } world || BuiltUICamera() is not { } ui) return;
        float rootScale = rootCanvas!.transform.localScale.Z;
        if (Approximately(world.fieldOfView, lastWorldCameraFov) && Approximately(ui.orthographicSize, lastUICameraSize) &&
            Approximately(rootScale, _lastRootCanvasScale)) return;
        lastWorldCameraFov = world.fieldOfView;
        lastUICameraSize = ui.orthographicSize;
        _lastRootCanvasScale = rootScale;
        if (ui3DRoot is not { } root3D) return;
        float s = rootScale * MathF.Tan(world.fieldOfView * 0.017453292f * 0.5f) / ui.orthographicSize;
        if (hideTopLogo)
        {
            root3D.gameObject.SetActive(false);
            return;
        }
        root3D.gameObject.SetActive(true);
        root3D.transform.localScale = new Vector3(s, s, s);
    }

    /// <summary>World position to the UI camera's world position drawn at the same pixel: world clip, then back through the UI camera.</summary>
    public void CalculateWorldToUIMatrix()
    {
        if (CachedWorldCamera() is not { } world || BuiltUICamera() is not { } ui) return;
        if (!Matrix4x4.Invert(ui.worldToClipMatrix, out var clipToUi)) return;
        worldToUIMatrix = world.worldToClipMatrix * clipToUi;
    }

    /// <summary>The world camera for the per-frame steps; the main camera's lookup is kept while that camera lives, so a warm frame allocates nothing.</summary>
    Camera? CachedWorldCamera()
    {
        if (_worldCamera.IsAlive()) return _worldCamera;
        if (!_mainCamera.IsAlive() || !_mainCamera!.isActiveAndEnabled) _mainCamera = Camera.main;
        return _mainCamera;
    }

    Camera? _mainCamera;

    /// <summary>The UI camera once the root canvas exists; the per-frame steps never build the root themselves.</summary>
    Camera? BuiltUICamera() => rootCanvas.IsAlive() && rootCanvas!.worldCamera.IsAlive() ? rootCanvas.worldCamera : null;

    static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    public void HideTopLogo()
    {
        if (hideTopLogo) return;
        hideTopLogo = true;
        if (ui3DRoot is not { } root3D) return;
        cachedTopLogoSize = root3D.transform.localScale;
        root3D.gameObject.SetActive(false);
    }

    public void RestoreTopLogo()
    {
        hideTopLogo = false;
        ui3DRoot?.gameObject.SetActive(true);
        StartRoutine(TQ.Panel.TopLogoDepthSort.DelayReSetTopLogo(TopLogoResetDelay));
    }

    public void ResetTopLogo(float delay) => StartRoutine(TQ.Panel.TopLogoDepthSort.DelayReSetTopLogo(delay));

    /// <summary>
    /// Posts <paramref name="sendData"/> as JSON and hands the answer text to <paramref name="action"/>, or nil when the
    /// post failed. Only http(s) addresses on a host of the package's configured servers are posted to, within
    /// <see cref="PostTimeoutSeconds"/> seconds; any other address is refused with a log line.
    /// </summary>
    public void SendWWWToToken(string? url, string? sendData, Action<string?>? action) =>
        SendWWWToToken(url, Encoding.UTF8.GetBytes(sendData ?? ""), action);

    public void SendWWWToToken(string? url, byte[]? sendData, Action<string?>? action)
    {
        if (string.IsNullOrEmpty(url))
        {
            GameLog.LogWarning("ToWWWBackToken url=null");
            return;
        }
        if (!IsAllowedPostUrl(url))
        {
            GameLog.LogError($"{TAG}.SendWWWToToken: \"{url}\" is not on a configured server; nothing is posted");
            return;
        }
        StartRoutine(PostJson(url, sendData ?? [], action));
    }

    static IEnumerator PostJson(string url, byte[] body, Action<string?>? action)
    {
        using var request = HttpRequest.PostBytes(url, body, "application/json");
        request.timeout = PostTimeoutSeconds;
        var operation = request.Send();
        yield return operation;
        bool failed = operation.isNetworkError || operation.isHttpError;
        if (failed) GameLog.LogError($"{TAG}.SendWWWToToken: {url}: {operation.error}");
        var text = failed ? null : operation.text;
        try { action?.Invoke(text); }
        catch (Exception e) { GameLog.LogException(e); }
    }

    /// <summary>http or https on a host named by one of the package's configured server addresses.</summary>
    public static bool IsAllowedPostUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) return false;
        var settings = PackageSettings.current;
        foreach (var configured in new[] { settings.errorReportUrl, settings.trackingUrl, settings.logUploadUrl })
            if (Uri.TryCreate(configured, UriKind.Absolute, out var allowed) && string.Equals(allowed.Host, uri.Host, StringComparison.OrdinalIgnoreCase))
                return true;
        return settings.gameServerHost.Length > 0 && string.Equals(settings.gameServerHost, uri.Host, StringComparison.OrdinalIgnoreCase);
    }
}
