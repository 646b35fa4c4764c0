using System.Collections;
using System.Text.Json;
using Engine;
using TQ.Utility;

namespace TQ.Mgr;

public partial class TargetResourcesUpdater
{
    const float ListStallSeconds = 5f;

    /// <summary>The address of sub-package list k.</summary>
    public static string ListUrl(int k) => PUtil.targetABInfoPath + string.Format(ListNameFormat, k) + "?v=" + PVersion.serverResVer;

    /// <summary>Requests every sub-package list not recorded yet, all at once.</summary>
    public void RequestSubPackageLists()
    {
        for (int k = 1; k <= PUtil.smallPkgCount; k++)
        {
            var name = string.Format(ListNameFormat, k);
            if (serverJsonInfoDic.ContainsKey(name)) continue;
            RequestList(name, ListUrl(k));
            GameLog.Log("分包json下载, 下载好了再下载分包资源: url=" + ListUrl(k));
        }
    }

    void RequestList(string name, string url)
    {
        if (FrameworkFacade.asyncManager is not { } manager)
        {
            GameLog.LogError("TargetResourcesUpdater", "no request manager to fetch " + url);
            return;
        }
        var request = new WebRequest(url, ListStallSeconds);
        request.AddAction(() => OnSubJsonAsyncLoaded(request, name));
        manager.StartRequest(request);
    }

    void OnSubJsonAsyncLoaded(WebRequest request, string jsonName)
    {
        // A list that arrives after all are in (a start while they were still coming) changes nothing.
        if (PUtil.targetSubpackcageJsonGetDone) { request.Dispose(); return; }
        bool parsed = false;
        if (request.state == WebRequest.RequestState.Success)
        {
            try
            {
                InitBaseSubData(request.text ?? "", jsonName);
                parsed = true;
            }
            catch (JsonException e) { GameLog.LogError(request.url, "not a file list: " + e.Message); }
        }
        request.Dispose();
        if (!parsed)
        {
            // The game manager hosts the retry; before it exists, the request manager does.
            if (((Script?)AppFacade.gameManager ?? FrameworkFacade.asyncManager) is { } host) host.StartRoutine(AgainRequest(jsonName, request.url));
            return;
        }
        if (serverJsonInfoDic.Count != PUtil.smallPkgCount) return;
        DoSetBaseInfo();
        PUtil.targetSubpackcageJsonGetDone = true;
        float total = 0;
        foreach (var size in packcageTotalSizeDic.Values) total += size;
        if (AppFacade.gameManager is { } manager && manager.GetAvailMemory() < total)
        {
            GameLog.LogError("TargetResourcesUpdater Subpackcage Need extra Space!");
            PUtil.isAvailMemEnoughForTargetABs = false;
        }
        StartSmallBundlesDownload();
    }

    IEnumerator AgainRequest(string jsonName, string url)
    {
        yield return new WaitSeconds(1f);
        if (App.internetReachability != NetworkReachability.NotReachable)
        {
            int left = _retriesLeft.GetValueOrDefault(jsonName, ListRetries) - 1;
            _retriesLeft[jsonName] = left;
            if (left < 1)
            {
                GameLog.LogError("TargetResourcesUpdater", "gave up on " + url + " after " + ListRetries + " tries");
                yield break;
            }
        }
        RequestList(jsonName, url);
        GameLog.Log("TargetResourcesUpdater OnSubJsonAsyncLoaded download fail jsonName:" + url);
    }
}
