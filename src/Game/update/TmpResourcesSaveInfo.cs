using System.Collections;
using Engine;

namespace TQ.Mgr;

/// <summary>The ledger of every file in the temporary bundle folder, by its path below that folder (no digests).</summary>
public class TmpResourcesSaveInfo : ResourcesSaveInfo
{
    public string tmpResource = "";

    public override IEnumerator InitLocalInfoDic(bool needCover)
    {
        tmpResource = App.persistentDataPath + "/TMP/bundles/";
        lock (lockWriteObject) localInfo.Clear();
        if (!Directory.Exists(tmpResource)) yield break;
        var shared = new ResFilesInfo();
        var root = tmpResource.Replace('\\', '/');
        foreach (var file in Directory.EnumerateFiles(tmpResource, "*", SearchOption.AllDirectories))
        {
            var relative = file.Replace('\\', '/').Replace(root, "");
            lock (lockWriteObject) localInfo.TryAdd(relative, shared);
        }
        yield return 0;
    }
}
