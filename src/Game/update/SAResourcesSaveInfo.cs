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
        // The package is a folder on this platform: its list is read at once, not through a transfer that would
        // tie the boot's length to a worker thread.
        if (Directory.Exists(Engine.App.streamingAssetsPath))
        {
            if (BuiltInFile.Read(FileListName) is { } shipped) Parse(shipped);
            else GameLog.LogError(downloadFilePath + "\nthe package has no such file");
            yield return 0;
            yield break;
        }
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
        Parse(loader.text ?? "");
        yield return 0;
    }

    public const string FileListName = "res_files.json";

    void Parse(string text)
    {
        try
        {
            var map = LedgerJson.Read(text);
            lock (lockWriteObject) localInfo = map;
        }
        catch (JsonException e) { GameLog.LogError(downloadFilePath + "\n" + e.Message); }
    }
}
