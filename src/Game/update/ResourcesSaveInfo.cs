using System.Collections;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Files;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// A download ledger: which bundles of one folder are present, by bundle path, with their digest and size. Every
/// verified download is recorded at once as one journal line; the main file is written whole at checkpoints and
/// when the journal is folded in at the next start. Files are replaced by rename, so a crash never leaves a cut
/// main file; a journal keeps every whole line when its last one was cut off. Every access holds the ledger's lock.
/// </summary>
public class ResourcesSaveInfo
{
    public Dictionary<string, ResFilesInfo> localInfo = new();
    public string tmpFilePath = "";
    public string downloadFilePath = "";
    public readonly object lockWriteObject = new();
    public readonly StringBuilder stringTmpBuilder = new();

    /// <summary>Loads the ledger; the base has nothing to load.</summary>
    public virtual IEnumerator InitLocalInfoDic(bool needCover)
    {
        yield return null;
    }

    public bool ContainsFile(string name)
    {
        lock (lockWriteObject) return localInfo.ContainsKey(name);
    }

    /// <summary>True when the ledger holds the path with exactly that digest (case counts).</summary>
    public bool JudgeResFileInDic(string name, string? md5)
    {
        lock (lockWriteObject)
            return localInfo.TryGetValue(name, out var info) && string.Equals(info.md5, md5, StringComparison.Ordinal);
    }

    /// <summary>Forgets the path in memory; the files on disk are not touched.</summary>
    public void RemoveLocalInfo(string name)
    {
        lock (lockWriteObject) localInfo.Remove(name);
    }

    /// <summary>Records one verified download: in memory, and as one line appended to the journal.</summary>
    public void WriteTmpInfo(string name, ResFilesInfo info)
    {
        lock (lockWriteObject)
        {
            if (localInfo.TryGetValue(name, out var stored))
            {
                stored.md5 = info.md5;
                stored.size = info.size;
            }
            else localInfo[name] = new ResFilesInfo(info.md5, info.size);
            stringTmpBuilder.Clear();
            AppendJournalLine(stringTmpBuilder, name, info);
            try { AppendToFile(tmpFilePath, stringTmpBuilder.ToString()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("ledger journal " + tmpFilePath + " cannot be written: " + e.Message);
            }
        }
    }

    /// <summary>
    /// One journal line: <c>"path":{"md5":"digest","size":n},</c> and a line feed. The path and the digest are JSON
    /// strings, escaped, so no server path can break the line or add members.
    /// </summary>
    public static void AppendJournalLine(StringBuilder into, string name, ResFilesInfo info)
    {
        into.Append(JsonSerializer.Serialize(name)).Append(":{\"md5\":").Append(JsonSerializer.Serialize(info.md5 ?? ""))
            .Append(",\"size\":").Append(info.size).Append("},\n");
    }

    /// <summary>The checkpoint: the main file written from memory, then the journal emptied.</summary>
    public void SavaLocalInfoJson()
    {
        lock (lockWriteObject)
        {
            try
            {
                AtomicFile.WriteAllText(downloadFilePath, LedgerJson.Write(localInfo));
                AtomicFile.WriteAllText(tmpFilePath, "");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("ledger " + downloadFilePath + " cannot be written: " + e.Message);
            }
        }
    }

    /// <summary>
    /// Folds the journal into the main file (a later line for a path wins; an entry already in the main file is
    /// replaced when <paramref name="needCover"/>). The map in memory is left as it was.
    /// </summary>
    public void MergeDownloadResFile(bool needCover)
    {
        lock (lockWriteObject)
        {
            var journal = ReadIfPresent(tmpFilePath);
            if (string.IsNullOrEmpty(journal)) return;
            var entries = LedgerJson.ReadJournal(journal, out int badLines);
            if (badLines > 0)
                Log.Error("MergeDownloadResFile ResourcesSaveInfo tmp falil " + badLines + " line(s) of " + tmpFilePath + " unreadable; the whole lines are kept");
            if (entries.Count == 0)
            {
                AtomicFile.WriteAllText(tmpFilePath, "");
                return;
            }
            var main = new Dictionary<string, ResFilesInfo>();
            if (ReadIfPresent(downloadFilePath) is { } text)
            {
                try { main = LedgerJson.Read(text); }
                catch (JsonException e)
                {
                    Log.Error("MergeDownloadResFile ResourcesSaveInfo file" + e.Message);
                    SetAside(downloadFilePath);
                }
            }
            foreach (var (name, info) in entries)
                if (!main.ContainsKey(name) || needCover) main[name] = info;
            AtomicFile.WriteAllText(downloadFilePath, LedgerJson.Write(main));
            AtomicFile.WriteAllText(tmpFilePath, "");
        }
    }

    /// <summary>The main file as a map; empty (after a logged error, the file set aside) when it does not parse.</summary>
    internal Dictionary<string, ResFilesInfo> ReadMainFileForLoad()
    {
        lock (lockWriteObject)
        {
            if (ReadIfPresent(downloadFilePath) is not { } text) return new();
            try { return LedgerJson.Read(text); }
            catch (JsonException e)
            {
                // The bundles it listed count as absent and are fetched again; the file is kept for a look.
                Log.Error("ledger " + downloadFilePath + " is unreadable (" + e.Message + "); starting empty");
                SetAside(downloadFilePath);
                return new();
            }
        }
    }

    static string? ReadIfPresent(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning("ledger file " + path + " is not there yet");
            return null;
        }
        return File.ReadAllText(path);
    }

    static void SetAside(string path) => File.Move(path, path + ".unreadable", overwrite: true);

    static void AppendToFile(string path, string text)
    {
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        File.AppendAllText(path, text, new UTF8Encoding(false));
    }
}
