using System.Collections;
using System.Globalization;
using Engine;
using Engine.Assets;
using Framework;
using Engine.Graphics;
using TQ.Const;
using TQ.SceneEntry;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The game manager's scene and device services: collider display, active scene, screen scale, screen capture, the new package and the boot hooks.</summary>
public partial class GameManager
{
    public const string ScreenScaleSetting = "_SCREEN_SCALE";
    public const string CaptureMessage = "CAPTURE_SCREEN_CALL_BACK";

    /// <summary>The screen size when the game manager woke: the base of every scale.</summary>
    public static int originScreenWidth;
    public static int originScreenHeight;

    public int screenScale = 100;

    public const string ColliderMaterialPath = "Shader/Materials/SimpleGreen.mat";

    BaseRequest? _colliderMaterial;

    /// <summary>The new-package box's state while it is shown (created once).</summary>
    public NewApkPrompt? newApkPrompt;

    ApkPromptBox? _apkPromptBox;
    Routine? _apkPromptFollow;

    /// <summary>Shows or hides a mesh renderer on every node of every object tagged "Collider".</summary>
    public void ShowColliderInScene(bool show)
    {
        var material = show ? ColliderMaterial() : null;
        foreach (var tagged in GameObject.FindAllWithTag("Collider"))
            foreach (var node in tagged.transform.SelfAndDescendants())
            {
                var renderer = node.gameObject.GetComponent<MeshRenderer>() ?? node.gameObject.AddComponent<MeshRenderer>();
                renderer.enabled = show;
                if (show && material is not null) renderer.sharedMaterial = material;
            }
    }

    /// <summary>The collider material, loaded once through the resource manager; its request keeps it loaded.</summary>
    IMaterialData? ColliderMaterial()
    {
        if (_colliderMaterial is null && AppFacade.resManager is { } resources)
            _colliderMaterial = resources.LoadAsset(ColliderMaterialPath, typeof(Material), -1);
        return _colliderMaterial?.asset as Material;
    }

    public bool SetActiveScene(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            GameLog.LogError("传入的场景为空！");
            return false;
        }
        if (Scenes.Get(sceneName) is not { isLoaded: true })
        {
            GameLog.LogError(string.Format("场景{0}未加载完成", sceneName));
            return false;
        }
        return Scenes.SetActive(sceneName);
    }

    /// <summary>Records the screen's size as the base size and reads the stored scale; nothing is applied yet.</summary>
    public void InitScreenScale()
    {
        originScreenWidth = GameConst.originScreenWidth = Screen.width;
        originScreenHeight = GameConst.originScreenHeight = Screen.height;
        screenScale = StoredSettings.GetInt(ScreenScaleSetting, 100);
    }

    /// <summary>The base size times percent / 100, rounded, in the present full-screen mode; the percent is stored.</summary>
    public void SetScreenScale(int percent)
    {
        screenScale = percent;
        Screen.SetResolution(Scaled(originScreenWidth, percent / 100.0), Scaled(originScreenHeight, percent / 100.0), Screen.fullScreen);
        StoredSettings.SetInt(ScreenScaleSetting, percent);
    }

    /// <summary>The base size times the factor, full screen, while a main camera exists.</summary>
    public void SetResolution(float factor)
    {
        if (!Camera.main.IsAlive()) return;
        Screen.SetResolution(Scaled(originScreenWidth, factor), Scaled(originScreenHeight, factor), true);
    }

    static int Scaled(int size, double factor) => (int)Math.Round(size * factor, MidpointRounding.AwayFromZero);

    public IEnumerator ReSetCamera()
    {
        yield return null;
    }

    /// <summary>At the end of the frame saves the screen as "{prefix}_{time}.png" under "{pictures}/{prefix}/"; the prefix stays inside the picture folder.</summary>
    public void CaptureScreenAndSaveToAlbum(string prefix) => StartRoutine(CaptureToAlbum(prefix));

    /// <summary>
    /// A routine that reads the screen at the end of the frame into a picture (rows from the top, the screen's size)
    /// and hands it to <paramref name="onScreenCaptured"/>; without a screen to read it logs the error and calls nothing.
    /// </summary>
    public IEnumerator CaptureScreen(Action<Texture2D> onScreenCaptured)
    {
        yield return WaitEndOfFrame.Instance;
        ImagePixels pixels;
        try { pixels = ImagePixels.ReadScreen(EngineLoop.Current!.Device); }
        catch (InvalidOperationException)
        {
            GameLog.LogError("Capture Screen Error!");
            yield break;
        }
        var picture = new Texture2D(pixels.width, pixels.height, TextureFormat.RGBA32, false, "ScreenCapture");
        var data = picture.GetRawTextureData();
        int row = pixels.width * 4;
        for (int y = 0; y < pixels.height; y++) Array.Copy(pixels.rgba, y * row, data, (pixels.height - 1 - y) * row, row);
        picture.Apply();
        onScreenCaptured(picture);
    }

    IEnumerator CaptureToAlbum(string prefix)
    {
        yield return WaitEndOfFrame.Instance;
        var folder = PictureFolder(prefix);
        if (folder is null)
        {
            CaptureDone(false, "the capture name must stay inside the picture folder");
            yield break;
        }
        ImagePixels pixels;
        try { pixels = ImagePixels.ReadScreen(EngineLoop.Current!.Device); }
        catch (InvalidOperationException)
        {
            GameLog.LogError("Capture Screen Error!");
            facade?.SendMessageCommand(CaptureMessage, false);
            yield break;
        }
        var name = string.Format("{0}_{1}.png", prefix, DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(folder);
            if (pixels.SavePng(Path.Combine(folder, name))) CaptureDone(true, null);
            else CaptureDone(false, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CaptureDone(false, e.Message);
        }
    }

    /// <summary>"{pictures}/{prefix}/" when the prefix names a folder inside the picture folder (the engine's path rule), else null.</summary>
    static string? PictureFolder(string? prefix)
    {
        if (string.IsNullOrEmpty(prefix) || Path.IsPathRooted(prefix)) return null;
        return FolderPath.Resolve(App.picturesPath, prefix, nameof(CaptureScreenAndSaveToAlbum)) is { } folder ? folder + "/" : null;
    }

    void CaptureDone(bool ok, string? error)
    {
        facade?.SendMessageCommand(CaptureMessage, ok);
        if (ok) GameLog.Log("Save Image To Album Succeed!");
        else GameLog.LogError(string.IsNullOrEmpty(error) ? "Save Image To Album UNKNOW Error!" : error);
    }

    /// <summary>True, after showing the new-package box, when updating is on and a newer package is published.</summary>
    public bool checkNewApk()
    {
        if (!PUtil.enableUpdater || !PUtil.HasNewApk()) return false;
        newApkPrompt ??= new NewApkPrompt(StartApkDownload);
        ShowNewApkPrompt(newApkPrompt);
        return true;
    }

    /// <summary>The boot message box "InitScene/Prefabs/MessageBox" under the UI root, bound to the prompt's texts and buttons.</summary>
    void ShowNewApkPrompt(NewApkPrompt prompt)
    {
        _apkPromptBox ??= new ApkPromptBox(prompt);
        if (_apkPromptBox.Show() && _apkPromptFollow is not { IsDone: false }) _apkPromptFollow = StartRoutine(_apkPromptBox.FollowDownload());
    }

    /// <summary>Begins the package download as a routine of this component.</summary>
    public ApkDownload StartApkDownload()
    {
        var download = new ApkDownload(PUtil.apkDownloadUrl, PUtil.apkVersion, PUtil.apkMd5);
        StartRoutine(download.Run());
        return download;
    }

    /// <summary>Lua's update request: the resource folder to use and the action to call when the update completes.</summary>
    public void CheckUpdateRes(string dt, Action? action)
    {
        GameLog.Log("检测更新------------------");
        bool added = !initSceneEntry.IsAlive() && gameObject.GetComponent<InitSceneEntry>() is null;
        var entry = EnsureInitSceneEntry();
        // An entry added for the update runs the update alone: the boot flow of the run is long over.
        if (added) entry.hasRunStartAfterSDKInit = true;
        PUtil.curResFolder = dt;
        PUtil.setResourceVersionType(dt);
        StoredSettings.Save();
        if (entry.isUpdating) entry.updateCallBack += action;
        else entry.updateCallBack = action;
        entry.ShowLoading();
    }

    public void StartAfterSDKInit() => EnsureInitSceneEntry();

    /// <summary>Starts the boot entry's sound-bank loading, when the entry exists.</summary>
    public void RuntimeManagerLoadABBanks()
    {
        if (initSceneEntry.IsAlive()) initSceneEntry.RuntimeManagerLoadABBanks();
    }

    /// <summary>The boot entry's sound-bank loading as a routine to wait on; none (ended at once) without the entry.</summary>
    public System.Collections.IEnumerator? RuntimeManagerLoadABBanksRoutine() =>
        initSceneEntry.IsAlive() ? initSceneEntry.RuntimeManagerLoadABBanksRoutine() : null;

    /// <summary>Deletes the downloaded Lua scripts and their record; with <paramref name="fix"/> the boot flow starts over.</summary>
    public void FixClient(bool fix)
    {
        DeleteFolder(App.temporaryCachePath + "/patch/lua/");
        DeleteFolder(LuaConst.luaScriptDir);
        var info = App.persistentDataPath + "/lua_info.json";
        try { if (File.Exists(info)) File.Delete(info); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameLog.LogError("FixClient: " + e.Message); }
        if (fix && initSceneEntry.IsAlive()) initSceneEntry.RestartInit();
    }

    static void DeleteFolder(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameLog.LogError("FixClient: " + e.Message); }
    }

    /// <summary>Reports a start-up tracking step through the event tracking.</summary>
    public void TrackStep(int flag, int type) => UpLoadPlayerInfo(flag, type);
}
