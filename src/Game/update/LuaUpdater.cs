using System.Collections;
using System.Text.Json;
using Engine;
using Platform.HotPatch;
using TQ.Const;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The Lua scripts of the version folder. In order, at each start: the package's built-in scripts are put in place
/// while nothing was downloaded yet (<see cref="PreUnZipLua"/>); the version record and the ledger of installed
/// scripts are read, the journal of verified downloads folded in (<see cref="Initialize"/>); the server's script
/// list is fetched with its signature, refused unless the package's key signed it, and compared with the ledger
/// (<see cref="CheckLuaUpdate"/>); the differing files download, at most <see cref="MAX_DOWNLOAD_COUNT"/> at once,
/// into the staging folder, each kept only when its size and MD5 are the listed ones and then journaled at once
/// (<see cref="LuaUpdateRoutine"/>). The scripts run as a whole set: only when every listed file is staged and
/// verified is the commit record written, in one atomic step, and from then on the staged files are moved into the
/// script folder, the ledger and the version file written and the staging emptied (<see cref="MergeDownloadResFile"/>),
/// again at the next start before any script runs if the run was cut in between. A file that fails
/// <see cref="MaxAttempts"/> times ends the download with nothing switched: the complete older set runs, the boot
/// screen says why (<see cref="failure"/>), and the next start downloads only the files not yet staged.
/// </summary>
public class LuaUpdater
{
    /// <summary>The folder of the package's built-in scripts, under the streaming assets, for a package without an archive.</summary>
    public const string BuiltInFolder = "lua";
    public const string ArchiveDigestName = "lua_builtin.md5";
    public const int ExtractProgressStep = 50;
    public const string ExtractText = "正在努力解压中，解压不消耗流量";
    public const int MAX_DOWNLOAD_COUNT = 16;
    public const int MaxAttempts = 3;
    public const float _waitContinuedTime = 2f;
    public const float ListWaitSeconds = 5f;
    public const string JournalName = "tmpDownloadLuaFile.json";
    public const string StagingName = "lua_staging";
    public const string CommitName = "lua_commit.json";
    public const string SignatureSuffix = ".sig";
    public const string DownloadText = "正在扬帆起航，即将通过海洋之心";

    static LuaUpdater? _instance;

    /// <summary>The run's instance; tests put a double in its place.</summary>
    public static LuaUpdater instance
    {
        get => _instance ??= new LuaUpdater();
        internal set => _instance = value;
    }

    public UpdaterHandler? updaterHandler;
    public UpdaterUIModel? updaterModel;
    public bool newVersionAvailable;

    public readonly Queue<PatchRequest> patchRequestQueue = new();
    public readonly List<PatchRequest> downloadingList = new();
    public Dictionary<string, ResFilesInfo> localInfo = new();
    public Dictionary<string, ResFilesInfo> luaPatchList = new();
    public LuaVersion luaVer = new();
    public int totalSize;
    public int downloadCount;
    public int totalCount;
    public float downloadedSize;
    public float downloadingSize;

    /// <summary>The files given up on in the last download, by list path; empty when every file arrived.</summary>
    public readonly List<string> failedFiles = new();

    /// <summary>The verified files waiting in the staging folder, from the journal: path → digest and size.</summary>
    public Dictionary<string, ResFilesInfo> stagedInfo = new();

    /// <summary>Why the last check or download left the installed scripts in place; null when it did not fail.</summary>
    public string? failure { get; private set; }

    bool? _is32;

    bool is32 => _is32 ??= PUtil.isUse32ByteCode();

    /// <summary>The script folder, ending with a slash.</summary>
    public static string scriptFolder => LuaConst.luaScriptDir;

    public string listName => is32 ? "lua_files.json" : "lua64_files.json";
    public string downloadedLuaFilePath => scriptFolder + listName;
    public static string tmpDownloadResPath => VersionFolder + JournalName;

    /// <summary>The package's script archive ("lua.zip" for a 32-bit process, "lua64.zip" for a 64-bit one).</summary>
    public string builtInArchive => Path.Combine(App.streamingAssetsPath, is32 ? "lua.zip" : "lua64.zip");

    /// <summary>The digest of the archive last extracted, so a package with other built-in scripts replaces them.</summary>
    static string archiveDigestPath => VersionFolder + ArchiveDigestName;

    /// <summary>Where downloads wait until the whole set is verified, beside the script folder so nothing loads from it.</summary>
    public static string stagingFolder => VersionFolder + StagingName + "/";

    /// <summary>The commit record: once written, the staged set is the installed one, whatever happens next.</summary>
    public static string commitPath => VersionFolder + CommitName;

    static string VersionFolder => App.persistentDataPath + "/" + PUtil.getResourceVersionType() + "/";
    string luaInfoFile => updaterHandler?.luaInfoFile ?? App.persistentDataPath + "/" + PUtil.getResourceVersionType() + "/lua_info.json";

    /// <summary>
    /// Finishes a switch to a downloaded set that a cut run left committed, then puts the package's built-in scripts
    /// into the script folder while the local Lua version is 0 (no downloaded set was switched in): every file that
    /// is missing there or differs is copied, and the ledger is written from the package's files. Once a downloaded
    /// set is installed the folder is the updater's and the package's copies stay out.
    /// </summary>
    public virtual IEnumerator PreUnZipLua()
    {
        MergeDownloadResFile();
        if (File.Exists(builtInArchive))
        {
            yield return PreUnZipLuaArchive();
            yield break;
        }
        var source = Path.Combine(App.streamingAssetsPath, BuiltInFolder);
        if (!Directory.Exists(source))
        {
            GameLog.LogWarning($"LuaUpdater: the package has no built-in scripts ({source})");
            yield break;
        }
        if (ReadVersionFile()?.luaVer > 0 && File.Exists(downloadedLuaFilePath))
        {
            GameLog.Log("LuaUpdater: downloaded scripts are in place; the built-in scripts are not copied");
            yield break;
        }
        int copied = 0;
        try
        {
            var ledger = new Dictionary<string, ResFilesInfo>();
            copied = CopyChanged(source, scriptFolder, ledger);
            UpdateFiles.WriteTextAtomic(downloadedLuaFilePath, JsonSerializer.Serialize(ledger, LedgerJson));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError($"LuaUpdater: the built-in scripts could not be put in place: {e.Message}");
        }
        GameLog.Log($"LuaUpdater: built-in scripts in place ({copied} copied into the version folder)");
    }

    /// <summary>
    /// The package's archive is extracted into an emptied script folder when the folder holds no ledger, or, while
    /// no downloaded set is switched in (version 0), when the archive is not the one extracted last; a downloaded set
    /// is never overwritten. The ledger is written last, so an extraction cut short is done again at the next start.
    /// </summary>
    IEnumerator PreUnZipLuaArchive()
    {
        string digest;
        try { digest = Utils.GetMD5(File.ReadAllBytes(builtInArchive)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            updaterModel?.ReportError(UpdaterErrorType.FileException, builtInArchive, e.Message);
            if (updaterModel is null) GameLog.LogError($"LuaUpdater: {builtInArchive} unreadable: {e.Message}");
            yield break;
        }
        bool hasLedger = File.Exists(downloadedLuaFilePath);
        if (hasLedger && (ReadVersionFile()?.luaVer > 0 || ReadText(archiveDigestPath) == digest)) yield break;
        GameLog.Log("不存在文件" + downloadedLuaFilePath + "开始解压内置lua ");
        yield return PreUnZipLuaForced();
        if (!File.Exists(downloadedLuaFilePath)) yield break;
        TryWrite(archiveDigestPath, digest);
    }

    static string? ReadText(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Empties the script folder and extracts the package's archive and version record into it, whatever is there.</summary>
    public IEnumerator PreUnZipLuaForced()
    {
        GameLog.Log(PUtil.Format("不存在文件夹:{0},开始解压内置lua", scriptFolder));
        try { Utils.DeletePath(scriptFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            updaterModel?.ReportError(UpdaterErrorType.FileException, scriptFolder, e.Message);
            yield break;
        }
        yield return LoadBuildInLuaInfo();
        yield return LoadBuildInLuaZip();
        if (File.Exists(downloadedLuaFilePath)) TryWrite(luaInfoFile, UpdateFiles.ToJson(luaVer));
    }

    /// <summary>Reads the package's version record into <see cref="luaVer"/>.</summary>
    public IEnumerator LoadBuildInLuaInfo()
    {
        luaVer = ReadBuiltInVersion();
        yield break;
    }

    /// <summary>Extracts the package's archive into the script folder; one that cannot be read is reported.</summary>
    public IEnumerator LoadBuildInLuaZip()
    {
        updaterModel?.UpdateLoadingProgress(0, 1, ExtractText);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(builtInArchive); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            updaterModel?.ReportError(UpdaterErrorType.WebRequestError, builtInArchive, e.Message);
            yield break;
        }
        yield return ExtractZipMemory(bytes, scriptFolder);
    }

    /// <summary>
    /// Extracts an archive held in memory below <paramref name="target"/>, with the password <c>PUtil.luaPS</c> when
    /// one is set, showing progress and yielding every <see cref="ExtractProgressStep"/> entries. The ledger entry
    /// is held back and written last; without one the ledger is written from the extracted files. Every entry's path
    /// is checked before the first is written: one that would land outside the folder refuses the archive.
    /// </summary>
    public IEnumerator ExtractZipMemory(byte[] bytes, string target)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(target));
        ICSharpCode.SharpZipLib.Zip.ZipFile zip;
        var plan = new List<(ICSharpCode.SharpZipLib.Zip.ZipEntry entry, string path)>();
        (ICSharpCode.SharpZipLib.Zip.ZipEntry entry, string path)? ledgerEntry = null;
        try
        {
            zip = new ICSharpCode.SharpZipLib.Zip.ZipFile(new MemoryStream(bytes, writable: false));
            if (!string.IsNullOrEmpty(PUtil.luaPS)) zip.Password = PUtil.luaPS;
            foreach (ICSharpCode.SharpZipLib.Zip.ZipEntry entry in zip)
            {
                var name = entry.Name.Replace('\\', '/');
                var path = Path.GetFullPath(Path.Combine(root, name));
                if (Path.IsPathRooted(name) || !FolderPath.Contains(root, path))
                    throw new ICSharpCode.SharpZipLib.Zip.ZipException($"entry \"{entry.Name}\" would land outside {root}");
                if (name is "lua_files.json" or "lua64_files.json") ledgerEntry = (entry, path);
                else plan.Add((entry, path));
            }
        }
        catch (Exception e) when (e is ICSharpCode.SharpZipLib.SharpZipBaseException or IOException or ArgumentException)
        {
            ReportArchive(e);
            yield break;
        }
        using (zip)
        {
            int current = 0, total = plan.Count + (ledgerEntry is null ? 0 : 1);
            foreach (var (entry, path) in plan)
            {
                if (!TryExtract(zip, entry, path)) yield break;
                current++;
                if (current == total || current % ExtractProgressStep == 0)
                {
                    updaterModel?.UpdateLoadingProgress(current, total, ExtractText);
                    yield return 0;
                }
            }
            if (ledgerEntry is { } ledger)
            {
                if (!TryExtract(zip, ledger.entry, downloadedLuaFilePath)) yield break;
                updaterModel?.UpdateLoadingProgress(total, total, ExtractText);
            }
            else
            {
                var written = LedgerOfScriptFolder();
                TryWrite(downloadedLuaFilePath, JsonSerializer.Serialize(written, LedgerJson));
            }
        }
        GameLog.Log($"LuaUpdater: {plan.Count} built-in scripts extracted from the package's archive");
        yield return null;
    }

    bool TryExtract(ICSharpCode.SharpZipLib.Zip.ZipFile zip, ICSharpCode.SharpZipLib.Zip.ZipEntry entry, string path)
    {
        try
        {
            if (entry.IsDirectory)
            {
                Directory.CreateDirectory(path);
                return true;
            }
            using var input = zip.GetInputStream(entry);
            using var copy = new MemoryStream();
            input.CopyTo(copy);
            UpdateFiles.WriteBytesAtomic(path, copy.ToArray());
            return true;
        }
        catch (Exception e) when (e is ICSharpCode.SharpZipLib.SharpZipBaseException or IOException or UnauthorizedAccessException)
        {
            ReportArchive(e);
            return false;
        }
    }

    void ReportArchive(Exception e)
    {
        GameLog.LogError($"LuaUpdater: the package's script archive {builtInArchive} cannot be extracted: {e.Message}");
        updaterModel?.ReportError(UpdaterErrorType.FileException, builtInArchive, e.Message);
    }

    /// <summary>Extracts the package's archive file in one call, without progress (for the scripts).</summary>
    public void UnzipLua()
    {
        if (!PackageUpdater.ExtractZipFile(builtInArchive, scriptFolder))
            updaterModel?.ReportError(UpdaterErrorType.FileException, builtInArchive, "the archive could not be extracted");
    }

    /// <summary>Deletes the Lua patch temporary folder, the version file and the script folder (for the scripts).</summary>
    public void ClearWorkSpace()
    {
        try
        {
            if (updaterHandler is { } handler) Utils.DeletePath(handler.luaPatchTempRoot);
            Utils.DeletePath(luaInfoFile);
            Utils.DeletePath(scriptFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            updaterModel?.ReportError(UpdaterErrorType.FileException, scriptFolder, e.Message);
        }
    }

    static int CopyChanged(string source, string target, Dictionary<string, ResFilesInfo> ledger)
    {
        int copied = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file).Replace('\\', '/');
            var bytes = File.ReadAllBytes(file);
            ledger[relative] = new ResFilesInfo(Utils.GetMD5(bytes), bytes.Length);
            var destination = Path.Combine(target, relative);
            if (File.Exists(destination) && File.ReadAllBytes(destination).AsSpan().SequenceEqual(bytes)) continue;
            UpdateFiles.WriteBytesAtomic(destination, bytes);
            copied++;
        }
        return copied;
    }

    static readonly JsonSerializerOptions LedgerJson = new() { IncludeFields = true };

    LuaVersion? ReadVersionFile()
    {
        if (!File.Exists(luaInfoFile)) return null;
        try { return UpdateFiles.ReadJson<LuaVersion>(File.ReadAllText(luaInfoFile)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            GameLog.LogError($"LuaUpdater: the version file {luaInfoFile} is unreadable ({e.Message}); the scripts count as version 0");
            return null;
        }
    }

    /// <summary>
    /// Reads the version record (a missing or unreadable file is version 0, written anew), the ledger of the installed
    /// set (after finishing a committed switch) and the journal of staged files.
    /// </summary>
    public virtual IEnumerator Initialize()
    {
        var read = ReadVersionFile();
        if (read is null)
        {
            GameLog.Log("不存在文件" + luaInfoFile + "开始解压内置lua版本");
            luaVer = ReadBuiltInVersion();
            TryWrite(luaInfoFile, UpdateFiles.ToJson(luaVer));
        }
        else luaVer = read;
        MergeDownloadResFile();
        InitLuaLocalInfo();
        stagedInfo = new();
        foreach (var (path, entry) in ReadJournal()) stagedInfo[path] = entry;
        GameLog.Log("当前lua版本：" + luaVer.luaVer + " 当前lua数量" + localInfo.Count + (stagedInfo.Count > 0 ? $" ({stagedInfo.Count} staged)" : ""));
        PVersion.InitLuaVersion(luaVer);
        yield break;
    }

    LuaVersion ReadBuiltInVersion()
    {
        var file = Path.Combine(App.streamingAssetsPath, "lua_info.json");
        if (!File.Exists(file)) return new LuaVersion();
        try { return UpdateFiles.ReadJson<LuaVersion>(File.ReadAllText(file)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            updaterModel?.ReportError(UpdaterErrorType.ParseException, luaInfoFile, e.Message);
            return new LuaVersion();
        }
    }

    /// <summary>The commit record: the version the staged set brings and its files, path → digest and size.</summary>
    public sealed class LuaCommit
    {
        public int luaVer;
        public Dictionary<string, ResFilesInfo> files = new();
    }

    /// <summary>
    /// Finishes a committed switch: every staged file of the commit record is moved into the script folder (one
    /// moved already by a cut run is checked in place), the ledger and the version file are written, and the journal,
    /// the staging folder and last the record are removed. Without a record nothing happens: staged files that were
    /// never committed stay out of the script folder. A move that fails leaves the record for the next start.
    /// </summary>
    public void MergeDownloadResFile()
    {
        if (!File.Exists(commitPath)) return;
        LuaCommit commit;
        try { commit = JsonSerializer.Deserialize<LuaCommit>(File.ReadAllText(commitPath), LedgerJson) ?? new(); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            GameLog.LogError($"LuaUpdater: the commit record {commitPath} is unreadable ({e.Message}); it is dropped and the staged files wait for the next download");
            TryDelete(commitPath);
            return;
        }
        var ledger = ReadLedger() ?? RebuildLedger();
        try
        {
            foreach (var (path, entry) in commit.files)
            {
                var staged = FolderPath.Resolve(stagingFolder, path, "LuaUpdater.MergeDownloadResFile");
                var live = FolderPath.Resolve(scriptFolder, path, "LuaUpdater.MergeDownloadResFile");
                if (staged is null || live is null) continue;
                if (File.Exists(staged))
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(live)!);
                    File.Move(staged, live, overwrite: true);
                }
                else if (!Matches(live, entry))
                {
                    GameLog.LogError($"LuaUpdater: the committed file {path} is neither staged nor in place; it is left out of the ledger and fetched again");
                    ledger.Remove(path);
                    continue;
                }
                ledger[path] = new ResFilesInfo(entry.md5, entry.size);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError($"LuaUpdater: the staged scripts could not all be switched in ({e.Message}); the next start finishes the switch");
            updaterModel?.ReportError(UpdaterErrorType.FileException, scriptFolder, e.Message);
            return;
        }
        localInfo = ledger;
        var version = ReadVersionFile() ?? ReadBuiltInVersion();
        GameLog.Log("SaveNewBuildLuaVerToFile oldLuaVer:" + version.luaVer + " newLuaVer:" + commit.luaVer + $" ({commit.files.Count} scripts switched in)");
        version.luaVer = commit.luaVer;
        luaVer = version;
        if (!TryWrite(downloadedLuaFilePath, JsonSerializer.Serialize(ledger, LedgerJson)) || !TryWrite(luaInfoFile, UpdateFiles.ToJson(version))) return;
        PVersion.SetLuaVer(commit.luaVer);
        TryWrite(tmpDownloadResPath, "");
        DeleteStaging();
        TryDelete(commitPath);
    }

    /// <summary>Forgets the staged files: none of them is needed once a set is switched in or the server's set is the installed one.</summary>
    void DeleteStaging()
    {
        stagedInfo = new();
        try { if (Directory.Exists(stagingFolder)) Directory.Delete(stagingFolder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameLog.LogWarning($"LuaUpdater: the staging folder stays ({e.Message})"); }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameLog.LogError($"LuaUpdater: {path} cannot be removed: {e.Message}"); }
    }

    /// <summary>True when the file exists with the entry's size and MD5.</summary>
    static bool Matches(string file, ResFilesInfo entry)
    {
        try
        {
            if (!File.Exists(file) || new FileInfo(file).Length != entry.size) return false;
            return Utils.GetMD5(File.ReadAllBytes(file)) == entry.md5;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The journal's entries in order; bad lines are logged and skipped.</summary>
    public static List<KeyValuePair<string, ResFilesInfo>> ReadJournal()
    {
        var entries = new List<KeyValuePair<string, ResFilesInfo>>();
        string text;
        try
        {
            if (!File.Exists(tmpDownloadResPath)) return entries;
            text = File.ReadAllText(tmpDownloadResPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError("MergeDownloadResFile lua tmp falil " + e.Message);
            return entries;
        }
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (line.EndsWith(',')) line = line[..^1];
            try
            {
                var one = JsonSerializer.Deserialize<Dictionary<string, ResFilesInfo>>("{" + line + "}", LedgerJson);
                if (one is { Count: 1 }) entries.Add(one.First());
                else throw new JsonException("not one entry");
            }
            catch (JsonException e)
            {
                GameLog.LogError($"MergeDownloadResFile lua tmp falil: line {number} of {tmpDownloadResPath} dropped: {e.Message}");
            }
        }
        return entries;
    }

    /// <summary>The journal line of one verified file: the path as a JSON string, so any character in it stays one line.</summary>
    public static string JournalLine(string path, ResFilesInfo entry) =>
        JsonSerializer.Serialize(path) + ":" + JsonSerializer.Serialize(new ResFilesInfo(entry.md5, entry.size), LedgerJson) + ",\n";

    Dictionary<string, ResFilesInfo>? ReadLedger()
    {
        if (!File.Exists(downloadedLuaFilePath)) return new();
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, ResFilesInfo>>(File.ReadAllText(downloadedLuaFilePath), LedgerJson) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            GameLog.LogError("MergeDownloadResFile  lua file" + e.Message);
            return null;
        }
    }

    /// <summary>A ledger of the script files on disk, for a ledger file that no longer parses.</summary>
    Dictionary<string, ResFilesInfo> RebuildLedger()
    {
        var ledger = LedgerOfScriptFolder();
        GameLog.LogWarning($"LuaUpdater: the ledger was rebuilt from the {ledger.Count} files of the script folder");
        return ledger;
    }

    /// <summary>The digest and size of every script file on disk: the ledger of an archive that ships without one.</summary>
    Dictionary<string, ResFilesInfo> LedgerOfScriptFolder()
    {
        var ledger = new Dictionary<string, ResFilesInfo>();
        if (!Directory.Exists(scriptFolder)) return ledger;
        foreach (var file in Directory.EnumerateFiles(scriptFolder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(scriptFolder, file).Replace('\\', '/');
            if (relative == listName || relative.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            try
            {
                var bytes = File.ReadAllBytes(file);
                ledger[relative] = new ResFilesInfo(Utils.GetMD5(bytes), bytes.Length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameLog.LogError($"LuaUpdater: {file} unreadable: {e.Message}"); }
        }
        return ledger;
    }

    public void InitLuaLocalInfo()
    {
        var ledger = ReadLedger();
        if (ledger is null)
        {
            ledger = RebuildLedger();
            TryWrite(downloadedLuaFilePath, JsonSerializer.Serialize(ledger, LedgerJson));
        }
        localInfo = ledger;
    }

    public static bool JudgeResFileInDic(Dictionary<string, ResFilesInfo>? map, string path, ResFilesInfo entry) =>
        map is not null && map.TryGetValue(path, out var stored) && stored.md5 == entry.md5;

    /// <summary>The address of the server's script list, with the server's Lua version as its cache text.</summary>
    public string ListUrl() => (updaterHandler?.pkgPatchLuaURL ?? "") + "/" + listName + "?v=" + PVersion.serverLuaVer;

    public string FileUrl(string path) =>
        PUtil.targetLuaInfoPath + (is32 ? "luapatch/" : "lua64patch/") + path + "?v=" + PVersion.serverLuaVer;

    static string WithSignatureSuffix(string url)
    {
        int mark = url.IndexOf('?');
        return mark < 0 ? url + SignatureSuffix : url[..mark] + SignatureSuffix + url[mark..];
    }

    /// <summary>
    /// Fetches the script list and its signature. A list the package's key did not sign, one that is not JSON, or
    /// one naming a path outside the script folder is refused whole: logged, shown on the boot screen, and the
    /// scripts in place are kept.
    /// </summary>
    public virtual IEnumerator CheckLuaUpdate()
    {
        newVersionAvailable = false;
        failure = null;
        if (updaterHandler is not { enableUpdater: true }) yield break;
        luaPatchList.Clear();
        if (!PUtil.isInSide && PVersion.serverLuaVer == PVersion.luaVer && GameConst.tmpFlag is null)
        {
            yield return null;
            yield break;
        }
        var url = ListUrl();
        GameLog.Log("----->CheckLuaUpdate():请求lua的json信息:" + url);
        byte[]? list = null, signature = null;
        yield return Fetch(url, bytes => list = bytes);
        if (list is not null) yield return Fetch(WithSignatureSuffix(url), bytes => signature = bytes);
        if (list is null)
        {
            Refuse(url, "the list could not be fetched");
            yield break;
        }
        var signatureBytes = SignedData.ReadSignatureText(signature is null ? null : System.Text.Encoding.UTF8.GetString(signature));
        if (!SignedData.Verify(list, signatureBytes, PackageSettings.current.patchPublicKey, out var reason))
        {
            Refuse(url, "the list is refused, its signature failed: " + reason);
            yield break;
        }
        Dictionary<string, ResFilesInfo>? server;
        try { server = JsonSerializer.Deserialize<Dictionary<string, ResFilesInfo>>(list, LedgerJson); }
        catch (JsonException e)
        {
            Refuse(url, e.Message);
            yield break;
        }
        foreach (var (path, entry) in server ?? new())
        {
            if (FolderPath.Resolve(scriptFolder, path, "LuaUpdater.CheckLuaUpdate") is null || path == listName || entry.size < 0 || string.IsNullOrEmpty(entry.md5))
            {
                Refuse(url, $"the list names a path or entry that is not a script file (\"{path}\")");
                luaPatchList.Clear();
                yield break;
            }
            if (!JudgeResFileInDic(localInfo, path, entry)) luaPatchList[path] = entry;
        }
        newVersionAvailable = luaPatchList.Count > 0;
        GameLog.Log("lua差异文件数量：" + luaPatchList.Count);
        if (!newVersionAvailable) SaveNewBuildVerToFile();
        yield return null;
    }

    void Refuse(string url, string why)
    {
        failure = why;
        GameLog.LogError("LuaUpdater: " + url + "\n" + why + "; the scripts in place are kept");
        updaterModel?.ReportError(UpdaterErrorType.WebRequestError, url, why);
    }

    /// <summary>A GET tried up to <see cref="MaxAttempts"/> times; its bytes go to <paramref name="take"/> on success.</summary>
    IEnumerator Fetch(string url, Action<byte[]> take)
    {
        for (int attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            using var request = new WebRequest(url, ListWaitSeconds);
            yield return StartRequest(request);
            while (!request.isDone) yield return null;
            if (request.state == WebRequest.RequestState.Success && request.data is { } data)
            {
                take(data);
                yield break;
            }
            GameLog.LogWarning($"LuaUpdater: {url} attempt {attempt} failed: {request.error}");
        }
    }

    static object? StartRequest(AsyncRequest request)
    {
        if (FrameworkFacade.asyncManager is { } manager) return manager.StartRequest(request);
        request.Start();
        return null;
    }

    /// <summary>The checkpoint: ledger written, journal emptied, local version raised to the server's.</summary>
    public void SaveNewBuildVerToFile()
    {
        SavaLocalInfoJson();
        GameLog.Log("SaveNewBuildLuaVerToFile oldLuaVer:" + luaVer.luaVer + " newLuaVer:" + PVersion.serverLuaVer);
        luaVer.luaVer = PVersion.serverLuaVer;
        TryWrite(luaInfoFile, UpdateFiles.ToJson(luaVer));
        PVersion.SetLuaVer(PVersion.serverLuaVer);
    }

    public void SavaLocalInfoJson()
    {
        if (!TryWrite(downloadedLuaFilePath, JsonSerializer.Serialize(localInfo, LedgerJson))) return;
        TryWrite(tmpDownloadResPath, "");
        DeleteStaging();
    }

    bool TryWrite(string path, string text)
    {
        try
        {
            UpdateFiles.WriteTextAtomic(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            updaterModel?.ReportError(UpdaterErrorType.FileException, path, e.Message);
            if (updaterModel is null) GameLog.LogError($"LuaUpdater: {path} not written: {e.Message}");
            return false;
        }
    }

    public bool IsDone() => patchRequestQueue.Count == 0 && downloadingList.Count == 0;

    /// <summary>
    /// Stages every file of <see cref="luaPatchList"/> (one staged and verified by an earlier run is kept) and
    /// switches the set in only when all of them are there; otherwise the installed set stays as it was.
    /// </summary>
    public virtual IEnumerator LuaUpdateRoutine()
    {
        if (updaterHandler is not { enableUpdater: true }) yield break;
        failure = null;
        downloadedSize = 0;
        downloadingSize = 0;
        totalSize = 0;
        downloadCount = 0;
        failedFiles.Clear();
        foreach (var (path, entry) in luaPatchList)
        {
            totalSize += entry.size;
            if (IsStaged(path, entry))
            {
                downloadedSize += entry.size;
                downloadCount++;
                continue;
            }
            patchRequestQueue.Enqueue(new PatchRequest(FileUrl(path), path, entry));
        }
        if (downloadCount > 0) GameLog.Log($"LuaUpdater: {downloadCount} of {luaPatchList.Count} script file(s) are staged from an earlier run");
        totalCount = luaPatchList.Count;
        ShowProgress();
        while (!IsDone())
        {
            UpdateDownloadProgress();
            if (!IsDone()) yield return null;
        }
        if (failedFiles.Count > 0)
        {
            var why = $"{failedFiles.Count} script file(s) did not arrive after {MaxAttempts} attempts ({string.Join(", ", failedFiles)}); the installed scripts stay";
            failure = why;
            GameLog.LogError("LuaUpdater: " + why + "; the version stays and the next start resumes");
            updaterModel?.ReportError(UpdaterErrorType.WebRequestError, failedFiles[0], why);
            yield break;
        }
        if (!Commit()) yield break;
        updaterModel?.ClearProcess();
        AppFacade.gameManager?.UpLoadPlayerInfo(2, 11);
    }

    bool IsStaged(string path, ResFilesInfo entry) =>
        stagedInfo.TryGetValue(path, out var staged) && staged.md5 == entry.md5 && staged.size == entry.size
        && FolderPath.Resolve(stagingFolder, path) is { } file && Matches(file, entry);

    /// <summary>Writes the commit record of the fully staged set in one step, then switches it in.</summary>
    bool Commit()
    {
        var record = new LuaCommit { luaVer = PVersion.serverLuaVer, files = new(luaPatchList) };
        if (!TryWrite(commitPath, JsonSerializer.Serialize(record, LedgerJson)))
        {
            failure = "the commit record could not be written";
            return false;
        }
        MergeDownloadResFile();
        if (File.Exists(commitPath))
        {
            failure = "the staged scripts could not be switched in";
            return false;
        }
        return true;
    }

    /// <summary>One step of the download: finished requests judged, the queue topped up to the limit, progress shown.</summary>
    void UpdateDownloadProgress()
    {
        for (int i = downloadingList.Count - 1; i >= 0; i--)
        {
            var pr = downloadingList[i];
            if (pr.request is { isDone: true }) OnPatchAsyncLoaded(pr);
        }
        while (downloadingList.Count < MAX_DOWNLOAD_COUNT && patchRequestQueue.Count > 0)
        {
            var pr = patchRequestQueue.Dequeue();
            pr.request = new WebRequest(pr.url, _waitContinuedTime);
            downloadingList.Add(pr);
            StartRequest(pr.request);
        }
        downloadingSize = 0;
        foreach (var pr in downloadingList) downloadingSize += (pr.request?.progress ?? 0) * pr.resFilesInfo.size;
        ShowProgress();
    }

    void ShowProgress() => updaterModel?.UpdateLoadingProgress((int)(downloadedSize + downloadingSize), totalSize, DownloadText);

    /// <summary>
    /// Judges one finished download: the bytes must have the listed size and MD5; then they are written to the
    /// staging folder and journaled. Anything else is logged and queued again until the attempts run out.
    /// </summary>
    public void OnPatchAsyncLoaded(PatchRequest pr)
    {
        downloadingList.Remove(pr);
        var request = pr.request!;
        var local = FolderPath.Resolve(stagingFolder, pr.path, "LuaUpdater.OnPatchAsyncLoaded");
        string error;
        if (local is null) error = "the path leaves the staging folder";
        else if (request.state == WebRequest.RequestState.Success && request.data is { } data)
        {
            var digest = Utils.GetMD5(data);
            if (data.Length != pr.resFilesInfo.size)
                error = "===md5 " + data.Length + " value.size " + pr.resFilesInfo.size;
            else if (digest != pr.resFilesInfo.md5)
                error = "===md5 " + digest + " value.md5 " + pr.resFilesInfo.md5;
            else
            {
                error = Install(local, data, pr);
                if (error.Length == 0)
                {
                    request.Dispose();
                    return;
                }
            }
        }
        else error = "===" + request.error;
        request.Dispose();
        pr.request = null;
        GameLog.LogError("OnPatchAsyncLoaded Fail:" + (local ?? pr.path) + error);
        if (++pr.attempts >= MaxAttempts || local is null)
        {
            failedFiles.Add(pr.path);
            return;
        }
        patchRequestQueue.Enqueue(pr);
    }

    string Install(string local, byte[] data, PatchRequest pr)
    {
        try
        {
            UpdateFiles.WriteBytesAtomic(local, data);
            GameLog.Log(PUtil.Format("热更记录 lua update success, file = {0},大小 = {1}", local, pr.resFilesInfo.size));
            downloadedSize += pr.resFilesInfo.size;
            downloadCount++;
            WriteTmpDownLoadFileInfo(pr.path, pr.resFilesInfo);
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "===" + e.Message;
        }
    }

    /// <summary>Records one verified staged file in memory and appends its line to the journal, flushed to disk.</summary>
    public void WriteTmpDownLoadFileInfo(string path, ResFilesInfo entry)
    {
        stagedInfo[path] = new ResFilesInfo(entry.md5, entry.size);
        Directory.CreateDirectory(Path.GetDirectoryName(tmpDownloadResPath)!);
        using var journal = new FileStream(tmpDownloadResPath, FileMode.Append, FileAccess.Write);
        var bytes = System.Text.Encoding.UTF8.GetBytes(JournalLine(path, entry));
        journal.Write(bytes);
        journal.Flush(flushToDisk: true);
    }
}
