using System.ComponentModel;
using System.Text.Json;
using Engine;
using Engine.Assets;
using NLua;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The head-picture cache: the scripts hand over account ids with picture addresses, the pictures whose address is
/// new or changed are fetched one at a time into "Common/HeadPicture/", and "SDK_HEAD_PICTURE_SUCCESS" ends each
/// batch. An id becomes a file name only when it is made of letters, digits, "_" and "-"; any other is refused. A
/// picture that fails is left for a later batch (its old address stays recorded) and the batch goes on.
/// </summary>
public partial class TargetResourcesUpdater
{
    public const string HeadPictureDone = "SDK_HEAD_PICTURE_SUCCESS";
    public const int HeadTimeoutMs = 10000;

    public string? headLoadFilePath;
    public string? headLoadFilePathJson;
    public Queue<ResPersonInfo> needDownHead = new();
    public Dictionary<string, string> downHeadDictJson = new();

    /// <summary>The addresses recorded before this batch changed them, put back for a picture that fails.</summary>
    readonly Dictionary<string, string?> _previousHeadUrl = new();

    public static bool IsSafeAccountId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 128) return false;
        foreach (var c in id) if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }

    public void SavaHeadLocalInfo(LuaTable? ids, LuaTable? urls)
    {
        needDownHead.Clear();
        downHeadDictJson.Clear();
        _previousHeadUrl.Clear();
        headLoadFilePath = App.persistentDataPath + "/Common/HeadPicture/";
        headLoadFilePathJson = App.persistentDataPath + "/Common/downloadHeadFile.json";
        if (File.Exists(headLoadFilePathJson))
        {
            try { downHeadDictJson = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(headLoadFilePathJson)) ?? new(); }
            catch (JsonException e) { GameLog.LogError(headLoadFilePathJson, "not a picture record: " + e.Message); }
        }
        for (int i = 1; ids?[i] is { } idValue; i++)
        {
            var info = new ResPersonInfo { openId = idValue as string, headUrl = urls?[i] as string };
            if (!IsSafeAccountId(info.openId))
            {
                GameLog.LogError("TargetResourcesUpdater.SavaHeadLocalInfo", "refused an account id that is not letters, digits, '_' or '-'");
                continue;
            }
            var id = info.openId!;
            if (downHeadDictJson.TryGetValue(id, out var known) && known == info.headUrl) continue;
            _previousHeadUrl[id] = known;
            downHeadDictJson[id] = info.headUrl ?? "";
            needDownHead.Enqueue(info);
        }
        DownHeadPicture();
    }

    public void DownHeadPicture()
    {
        if (needDownHead.Count == 0)
        {
            GameLog.Log("DownHeadPicture -- 头像下载 完成1：");
            if (downHeadDictJson.Count > 0 && headLoadFilePathJson is { } record)
                Engine.Files.AtomicFile.WriteAllText(record, JsonSerializer.Serialize(downHeadDictJson));
            GameLog.Log("DownHeadPicture -- 头像下载 完成2：");
            MainThread.Post(() => AppFacade.instance?.SendMessageCommand(HeadPictureDone));
            return;
        }
        GameLog.Log("DownHeadPicture -- 头像下载 -- needDownHead数量：" + needDownHead.Count);
        var info = needDownHead.Dequeue();
        DownHeadPictueToLocal(info, headLoadFilePath + info.openId + ".png");
    }

    public void DownHeadPictueToLocal(ResPersonInfo info, string destination)
    {
        if (Path.GetDirectoryName(destination) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        if (!UpdateFiles.IsAllowedServer(info.headUrl))
        {
            HeadFailed(info, "the picture address is not HTTPS or loopback");
            return;
        }
        var client = new WebClientRe(HeadTimeoutMs);
        client.DownloadProgressChanged += ProgressChanged;
        client.DownloadFileCompleted += OneHeadFileDownLoadCompleted;
        client.DownloadFileAsync(new Uri(info.headUrl!), destination, info);
    }

    public void OneHeadFileDownLoadCompleted(object? sender, AsyncCompletedEventArgs e)
    {
        GameLog.Log("---DownHeadPicture----1");
        try
        {
            ForgetTransfer(sender);
            if (e.UserState is not ResPersonInfo info)
            {
                GameLog.Log("TargetResourcesUpdater OneHeadPictureDownLoadCompleted parems == null");
                return;
            }
            if (e.Cancelled) return;
            if (e.Error is { } error)
            {
                Log.Info("TargetResourcesUpdater DownLoadFail:\n" + info.headUrl + "\n" + error);
                if (error.ToString().Contains("(404) Not Found", StringComparison.Ordinal))
                    Log.Info("TargetResourcesUpdater 网络不好下载超时 玩家头像下载失败:\n" + info.headUrl);
                HeadFailed(info, "the download failed");
                return;
            }
            GameLog.Log("---DownHeadPicture----2");
            DownHeadPicture();
        }
        finally { (sender as IDisposable)?.Dispose(); }
    }

    /// <summary>The picture keeps its old recorded address, so a later batch asks for it again; this batch goes on.</summary>
    void HeadFailed(ResPersonInfo info, string reason)
    {
        GameLog.Log("DownHeadPicture -- " + reason);
        if (info.openId is { } id)
        {
            if (_previousHeadUrl.TryGetValue(id, out var old) && old is not null) downHeadDictJson[id] = old;
            else downHeadDictJson.Remove(id);
        }
        DownHeadPicture();
    }

    public void DelayLoadHead() => AppFacade.instance?.SendMessageCommand(HeadPictureDone);

    public Texture2D? LoadOneImage(string? id, int size)
    {
        if (!IsSafeAccountId(id))
        {
            GameLog.LogError("TargetResourcesUpdater.LoadOneImage", "refused an account id that is not letters, digits, '_' or '-'");
            return null;
        }
        var path = (headLoadFilePath ?? App.persistentDataPath + "/Common/HeadPicture/") + id + ".png";
        GameLog.Log("DownHeadPicture -- LoadOneImage -- headLoadFilePath: " + path);
        if (!File.Exists(path)) return null;
        var bytes = GetImageByte(path);
        if (bytes.Length == 0)
        {
            GameLog.Log("DownHeadPicture -- LoadOneImage -- imageByte null ");
            return null;
        }
        var texture = new Texture2D(size, size, TextureFormat.RGBA32, false, "head " + id);
        return texture.LoadImage(bytes) ? texture : null;
    }

    public byte[] GetImageByte(string path) => File.ReadAllBytes(path);
}
