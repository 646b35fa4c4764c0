using System.Collections;
using Engine;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>The ledger of the bundles downloaded into the folder of the current resource version type.</summary>
public class OtherResourcesSaveInfo : ResourcesSaveInfo
{
    public override IEnumerator InitLocalInfoDic(bool needCover)
    {
        var folder = App.persistentDataPath + "/" + PUtil.getResourceVersionType();
        downloadFilePath = folder + "/downloadResFile.json";
        tmpFilePath = folder + "/tmpDownloadResFile.json";
        return LoadMerged(this);
    }

    /// <summary>The journal folded in, then the main file read: the load of both downloaded-bundle ledgers.</summary>
    internal static IEnumerator LoadMerged(ResourcesSaveInfo ledger)
    {
        ledger.MergeDownloadResFile(true);
        var map = ledger.ReadMainFileForLoad();
        lock (ledger.lockWriteObject) ledger.localInfo = map;
        yield return 0;
    }
}

/// <summary>The ledger of the bundles downloaded into the folder that every version type shares.</summary>
public class CommonResourcesSaveInfo : ResourcesSaveInfo
{
    public override IEnumerator InitLocalInfoDic(bool needCover)
    {
        var folder = App.persistentDataPath + "/Common";
        downloadFilePath = folder + "/downloadResFile.json";
        tmpFilePath = folder + "/tmpDownloadResFile.json";
        return OtherResourcesSaveInfo.LoadMerged(this);
    }
}
