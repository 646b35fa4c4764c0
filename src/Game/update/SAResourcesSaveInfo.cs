using System.Collections;
using System.Text.Json;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The ledger of the bundles shipped in the package: its built-in "res_files.json", read only.</summary>
public class SAResourcesSaveInfo : ResourcesSaveInfo
{
    public override IEnumerator InitLocalInfoDic(bool needCover)
    {
        downloadFilePath = Utils.streamingAssetsUrl + "/res_files.json";
        localInfo = new();
        using var loader = new BuildInFileLoader(downloadFilePath);
        if (FrameworkFacade.asyncManager is { } manager) yield return manager.StartRequest(loader);
        else
        {
            loader.Start();
            while (!loader.isDone)
            {
                loader.Update();
                yield return null;
            }
        }
        if (loader.state != BuildInFileLoader.RequestState.Success)
        {
            GameLog.LogError(downloadFilePath + "\n" + loader.error);
            yield break;
        }
        try
        {
            var map = LedgerJson.Read(loader.text ?? "");
            lock (lockWriteObject) localInfo = map;
        }
        catch (JsonException e) { GameLog.LogError(downloadFilePath + "\n" + e.Message); }
        yield return 0;
    }
}
