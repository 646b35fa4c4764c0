using System.Collections;
using Engine;
using TQ.Const;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The resource update that Lua asks for: re-reads the versions, asks before downloading off the local network,
/// downloads the Lua scripts and then the resources, re-initialises the resource manager and the audio banks and
/// completes; after new method patches it asks for the restart instead. One run at a time over the shared updaters.
/// </summary>
public sealed class ResourceUpdateRun
{
    public const float MegaByte = 1048576f;
    const int Steps = 6;

    readonly UpdaterHandler _handler;
    readonly IResourceUpdateHost _host;

    public ResourceUpdateRun(UpdaterHandler handler, IResourceUpdateHost host)
    {
        _handler = handler;
        _host = host;
    }

    public bool isRunning { get; private set; }

    /// <summary>The routine; <paramref name="complete"/> is called at its end unless a restart is needed.</summary>
    public IEnumerator Run(UpdaterUIModel model, IResourcesManagerHandler? managerHandler, Action complete, Action<IEnumerator> startRoutine)
    {
        if (isRunning) throw new InvalidOperationException("a resource update is already running");
        isRunning = true;
        try
        {
            GameLog.Log("开始HotUpdateRoutine()");
            var package = PackageUpdater.instance;
            var lua = LuaUpdater.instance;
            var res = ResourcesUpdater.instance;
            package.updaterHandler = lua.updaterHandler = res.updaterHandler = _handler;
            package.updaterModel = lua.updaterModel = res.updaterModel = model;
            res.managerHandler = managerHandler;

            yield return _handler.Initialize(null);
            yield return TargetResourcesUpdater.Instance.Init();

            _host.Track(27);
            Bar(model, 0);
            PUtil.targetABDownloadIndex = StoredSettings.GetInt("TargetPackcgeMaxIndex", PUtil.targetABDownloadIndex);
            PUtil.isSmallABDownloadFinished = PUtil.smallPkgCount < PUtil.targetABDownloadIndex;
            yield return package.Initialize(_handler.pkgVer);

            Bar(model, 1);
            yield return lua.Initialize();

            _host.Track(28);
            Bar(model, 2);
            yield return res.Initialize();

            _host.Track(29);
            Bar(model, 3);
            yield return lua.CheckLuaUpdate();

            _host.Track(30);
            Bar(model, 4);
            yield return res.CheckResUpdate();

            _host.Track(31);
            Bar(model, 5);
            GameLog.Log("isOpenCheckAndroidUdid: " + PUtil.isOpenCheckAndroidUdid);
            yield return WaitEndOfFrame.Instance;

            if (_handler.enableUpdater && !PUtil.HasNewApk() && (lua.newVersionAvailable || res.newVersionAvailable))
            {
                long size = res.CalculateSUbPackageDownLoadSize();
                GameLog.Log("download size: " + size);
                model.luaUpdaterAvailable = lua.newVersionAvailable;
                model.resUpdaterAvailable = res.newVersionAvailable;
                bool accepted = true;
                if (App.internetReachability != NetworkReachability.ReachableViaLocalAreaNetwork)
                {
                    var text = SizeText(size / MegaByte);
                    yield return _host.AskBeforeDownload(Language("BEFRORE_DOWNING_TITLE"), text, Language("BTN_OK"), a => accepted = a);
                }
                if (accepted)
                {
                    if (lua.newVersionAvailable)
                    {
                        _host.Track(32);
                        yield return lua.LuaUpdateRoutine();
                    }
                    if (res.newVersionAvailable)
                    {
                        _host.Track(33);
                        yield return res.ResUpdateRoutine();
                    }
                }
            }

            while (!res.IsDone()) yield return null;

            _host.Track(34);
            model.UpdateLoadingProgress(Steps, Steps, "正在初始化资源......");
            GameLog.Log("重新初始化资源");
            _host.ReinitResourceManager();

            if (PUtil.isDllUpdate)
            {
                yield return new WaitSeconds(0.2f);
                startRoutine(_host.RestartForPatches());
                yield break;
            }

            GameLog.Log("重新初始化音效");
            yield return _host.LoadAudioBanks();
            yield return new WaitSeconds(0.2f);
            StoredSettings.SetString("buildVer", PUtil.buildVer);
            GameLog.Log("buildVer: " + PUtil.buildVer);
            complete();
            GameLog.Log("结束HotUpdateRoutine()");
        }
        finally
        {
            isRunning = false;
        }
    }

    static void Bar(UpdaterUIModel model, int step) =>
        model.UpdateLoadingProgress(step, Steps, "正在检测资源信息" + new string('.', step));

    /// <summary>The prompt's text with the size in megabytes; a text from the package that is no valid format is logged and the size shown alone.</summary>
    internal static string SizeText(float megabytes)
    {
        var format = Language("BEFRORE_DOWNING_TIPS");
        try { return string.Format(format, megabytes); }
        catch (FormatException)
        {
            GameLog.LogError("resource update: the text \"BEFRORE_DOWNING_TIPS\" is not a format with one placeholder");
            return megabytes.ToString("0.##") + "MB";
        }
    }

    internal static string Language(string key) => GameConst.LANGUAGES.TryGetValue(key, out var text) ? text : key;
}
