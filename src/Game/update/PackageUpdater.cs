using System.Collections;
using System.Text.Json;
using Engine;
using ICSharpCode.SharpZipLib.Zip;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The package version check: publishes the built-in package record, keeps its copy in the version folder, tells a
/// newly installed build (the copy's <c>oldBuildVer</c> differs from the record's build) and then clears the local
/// script and resource records once for a new base package, and lets the configuration build the patch addresses.
/// Also unpacks whole zip archives, refusing any entry that would land outside the target folder.
/// </summary>
public class PackageUpdater
{
    static PackageUpdater? _instance;

    /// <summary>The run's instance; tests put a double in its place.</summary>
    public static PackageUpdater instance
    {
        get => _instance ??= new PackageUpdater();
        internal set => _instance = value;
    }

    public IUpdaterHandler? updaterHandler;
    public UpdaterModel? updaterModel;
    public PkgVersion? pkgVer;

    public void Reset() => pkgVer = null;

    /// <summary>The check; it ends within its first step.</summary>
    public virtual IEnumerator Initialize(PkgVersion pkgVer)
    {
        Check(pkgVer);
        yield break;
    }

    void Check(PkgVersion record)
    {
        Reset();
        pkgVer = record;
        PVersion.InitPkgVersion(record);
        PUtil.isBase = record.isBase;
        GameLog.Log(PUtil.Format("5.PUtil.isBase:{0},buildJob:{1},buildVer:{2},clientVer:{3},scriptVer:{4},cfgVer:{5},msgVer:{6},patchPath:{7},flag:{8},bundleEncode:{9}",
            PUtil.isBase, record.buildJob, record.buildVer, record.clientVer, record.scriptVer, record.cfgVer, record.msgVer, record.patchPath, record.flag, record.bundleEncode));
        var handler = updaterHandler;
        if (handler is null || !handler.enableUpdater) return;

        var file = handler.pkgVerFile;
        bool exists = File.Exists(file);
        GameLog.Log(" updaterHandler.pkgVerFile:" + file + " bool:" + exists);
        bool changed = !exists;
        if (!exists && !TryWrite(file, UpdateFiles.ToJson(record))) return;

        PkgVersion local;
        try { local = UpdateFiles.ReadJson<PkgVersion>(File.ReadAllText(file)); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Report(UpdaterErrorType.ParseException, file, e.Message);
            return;
        }
        GameLog.Log(" updaterHandler.pkgVerFile localVer:" + local.buildVer + " buildVer:" + record.buildVer + " buildinBuildVer:" + record.buildVer);
        if (local.oldBuildVer != record.buildVer)
        {
            changed = true;
            local.oldBuildVer = record.buildVer;
            // The copy remembers which package it was made for; otherwise every later start would count as a new build.
            TryWrite(file, UpdateFiles.ToJson(local));
        }
        PVersion.InitLocalPkgVersion(local);

        PUtil.checkServerBuildVersionIsNew = PVersion.serverBuildVer != PVersion.localBuildVer || changed;
        GameLog.Log(" updaterHandler.pkgVerFile serverlVer:" + PVersion.serverBuildVer + " buildVerChanged:" + changed + "PUtil.checkServerBuildVersionIsNew :" + PUtil.checkServerBuildVersionIsNew);

        if (changed && PUtil.isBase)
        {
            GameLog.Log("PackageUpdater: a new base package; the local Lua and resource records are cleared");
            try
            {
                Utils.DeletePath(handler.luaInfoFile);
                Utils.DeletePath(handler.resInfoFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report(UpdaterErrorType.FileException, handler.luaInfoFile, e.Message);
            }
            TargetResourcesUpdater.Instance.ResetNewVersionState();
        }
        handler.InitPackageVersion();
    }

    bool TryWrite(string file, string text)
    {
        try
        {
            UpdateFiles.WriteTextAtomic(file, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(UpdaterErrorType.FileException, file, e.Message);
            return false;
        }
    }

    void Report(UpdaterErrorType kind, string file, string error)
    {
        if (updaterModel is not null) updaterModel.ReportError(kind, file, error);
        else GameLog.LogError(PUtil.Format("{0}: {1}\n{2}", kind, file, error));
    }

    /// <summary>
    /// Unpacks the whole archive file into a folder below the persistent data folder, overwriting silently; the
    /// scripts call it. False (with the reason in the log) for a target elsewhere, an archive that cannot be read, an
    /// encrypted entry or an entry that would land outside the target, in which case nothing is written.
    /// </summary>
    public static bool ExtractZipFile(string file, string path)
    {
        if (ScriptTarget(path, nameof(ExtractZipFile)) is not { } target) return false;
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            ExtractAll(stream, target);
            return true;
        }
        catch (Exception e) when (IsArchiveFailure(e))
        {
            GameLog.LogError($"PackageUpdater.{nameof(ExtractZipFile)}: {file} not extracted: {e.Message}");
            return false;
        }
    }

    /// <summary>The same for an archive held in a byte array.</summary>
    public static bool ExtractZipMemory(byte[] bytes, string path)
    {
        if (ScriptTarget(path, nameof(ExtractZipMemory)) is not { } target) return false;
        try
        {
            using var stream = new MemoryStream(bytes ?? throw new ArgumentNullException(nameof(bytes)), writable: false);
            ExtractAll(stream, target);
            return true;
        }
        catch (Exception e) when (IsArchiveFailure(e))
        {
            GameLog.LogError($"PackageUpdater.{nameof(ExtractZipMemory)}: archive not extracted: {e.Message}");
            return false;
        }
    }

    static bool IsArchiveFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ZipException or InvalidDataException or ArgumentException or NotSupportedException;

    /// <summary>The target folder of a script's extraction: strictly below the persistent data folder, else none.</summary>
    static string? ScriptTarget(string? path, string operation)
    {
        if (string.IsNullOrEmpty(path))
        {
            GameLog.LogError($"PackageUpdater.{operation}: no target folder");
            return null;
        }
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            GameLog.LogError($"PackageUpdater.{operation}: target \"{path}\" refused: {e.Message}");
            return null;
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(App.persistentDataPath));
        if (FolderPath.Contains(root, full)) return full;
        GameLog.LogError($"PackageUpdater.{operation}: target \"{path}\" refused: archives unpack only into folders of the data folder");
        return null;
    }

    /// <summary>
    /// Every entry of the archive below <paramref name="folder"/> with its relative path, folders made as needed,
    /// existing files overwritten. Every entry is checked before the first is written: an encrypted one, or one whose
    /// path resolves outside the folder ("../x", an absolute name), fails the whole archive. Failures are thrown.
    /// </summary>
    internal static void ExtractAll(Stream archive, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        using var zip = new ZipFile(archive, leaveOpen: true);
        var plan = new List<(ZipEntry entry, string target)>();
        foreach (ZipEntry entry in zip)
        {
            if (entry.IsCrypted) throw new ZipException($"entry \"{entry.Name}\" is encrypted");
            var name = entry.Name.Replace('\\', '/');
            var target = Path.GetFullPath(Path.Combine(root, name));
            if (Path.IsPathRooted(name) || !FolderPath.Contains(root, target))
                throw new ZipException($"entry \"{entry.Name}\" would land outside {root}; the archive is refused");
            plan.Add((entry, target));
        }
        Directory.CreateDirectory(root);
        foreach (var (entry, target) in plan)
        {
            if (entry.IsDirectory)
            {
                Directory.CreateDirectory(target);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using var input = zip.GetInputStream(entry);
            using var output = new FileStream(target, FileMode.Create, FileAccess.Write);
            input.CopyTo(output);
        }
    }
}
