using System.Collections;
using Engine;
using Engine.Assets;
using Framework;
using Platform.HotPatch;
using TQ.SceneEntry;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The method patches on the device. <see cref="PreFix"/> runs at every start of the boot scene: it clears the local
/// data once for a newly installed package and then hands every patch of the local list to the hot-patch facility,
/// which loads only patches signed with the package's key. <see cref="IfixRestart"/> records the patches that came
/// with the resources into the local patch folder and asks for the restart that makes them count. Both do nothing
/// while the built-in settings record turns patches off (<see cref="IFixSettingsCore"/>).
/// </summary>
public static class IFixManager
{
    public const string PackageVersion = "1.0.0";
    public const string ApkVersionSetting = "store_apkVersion";
    public const string ListName = "Patches.txt";
    public const string PatchEnding = ".patch.bytes";
    public const string InstalledList = "IFix/Patches.txt";
    public const string NewPackageText = "检测到船新资源版本,删本地资源信息!!!!!!!!!!!!!!!!";
    public const string RestartTitle = "提示";
    public const string RestartText = "检测到重要更新,需要重启后再进行游戏";

    /// <summary>The version folders a new package clears.</summary>
    static readonly string[] VersionFolders = ["STAB", "BETA"];

    static HotPatchFacility? _facility;

    /// <summary>The run's facility over this program's method map; tests replace it and dispose the old one.</summary>
    public static HotPatchFacility facility
    {
        get => _facility ??= new HotPatchFacility(PackageSettings.current.patchPublicKey, HotPatchFacility.MapOf(typeof(IFixManager).Assembly));
        internal set
        {
            if (!ReferenceEquals(_facility, value)) _facility?.Dispose();
            _facility = value;
        }
    }

    public static string getResourceVersionType()
    {
        var type = StoredSettings.GetString(HotFix.VersionTypeSetting, PUtil.DefaultVersionType);
        return type.Length == 0 ? PUtil.DefaultVersionType : type;
    }

    public static string patchFolder => App.persistentDataPath + "/" + getResourceVersionType() + "/ifix";

    public static bool waitRestart() => false;

    public static IEnumerator PreFix()
    {
        if (!IFixSettingsCore.Enabled) yield break;
        var listPath = patchFolder + "/" + ListName;
        if (StoredSettings.GetString(ApkVersionSetting, "") != PackageVersion) ClearForNewPackage();
        StoredSettings.SetString(ApkVersionSetting, PackageVersion);
        StoredSettings.Save();
        GameLog.Log("PreFix sTxtPath=" + listPath);
        if (!File.Exists(listPath)) yield break;
        var text = UpdateFiles.ReadLocal(listPath, out var error);
        if (text is null)
        {
            GameLog.Log("no ifix/Patches.txt,no dll hotfix");
            GameLog.LogError("IFixManager: " + listPath + ": " + error);
            yield break;
        }
        GameLog.Log("PreFix wwwUpdateStream.text=" + text);
        foreach (var name in text.Split('\n'))
        {
            if (name.Length == 0) continue;
            var file = PatchFile(name);
            if (file is null || !File.Exists(file)) continue;
            GameLog.Log("PreFix assembly=" + name);
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read);
                facility.Load(stream, check: true);
            }
            catch (PatchRefusedException e)
            {
                GameLog.LogError($"IFixManager: the patch \"{name}\" is refused and its methods keep their bodies: {e.Message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GameLog.LogError($"IFixManager: the patch \"{name}\" cannot be read: {e.Message}");
            }
            yield return null;
        }
    }

    /// <summary>The local file of a patch name from a list, inside the patch folder, or none (logged) for a name that leaves it.</summary>
    static string? PatchFile(string name) => FolderPath.Resolve(patchFolder, name + PatchEnding, "IFixManager");

    /// <summary>
    /// A newly installed package: the version folders and every stored setting go. The boot assembly's folder
    /// ("Brevant") and its "VersionType" stay: the loader set them earlier in this same run, its bundle checked
    /// against the server's digest, and clearing them would only force the same work at every first start.
    /// </summary>
    static void ClearForNewPackage()
    {
        Log.Info(NewPackageText);
        foreach (var folder in VersionFolders)
        {
            var path = FolderPath.Resolve(App.persistentDataPath, folder, "IFixManager");
            if (path is null || !Directory.Exists(path)) continue;
            try
            {
                foreach (var entry in Directory.EnumerateFileSystemEntries(path).ToArray())
                    if (Path.GetFileName(entry) != BootAssemblyFolder) Utils.DeletePath(entry);
                if (!Directory.EnumerateFileSystemEntries(path).Any()) Directory.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GameLog.LogError($"IFixManager: {path} could not be deleted: {e.Message}");
            }
        }
        // The loader's choice of version folder, made earlier in this run, names the folder kept above.
        var versionType = StoredSettings.HasKey(HotFix.VersionTypeSetting) ? StoredSettings.GetString(HotFix.VersionTypeSetting, "") : null;
        StoredSettings.DeleteAll();
        if (versionType is not null) StoredSettings.SetString(HotFix.VersionTypeSetting, versionType);
    }

    const string BootAssemblyFolder = "Brevant";

    /// <summary>
    /// Copies the installed patch list and its patches into the local patch folder, then asks for the restart: the
    /// restart box, whose button restarts the application; the routine then waits without end. Each patch is copied
    /// before the list, so a list never names a patch that failed to arrive. Without an installed list, or when the
    /// list cannot be written, it ends at once and shows nothing.
    /// </summary>
    public static IEnumerator IfixRestart()
    {
        if (!IFixSettingsCore.Enabled) yield break;
        if (!RecordInstalledPatches()) yield break;
        GameLog.Log("IFixManager: new method patches arrived; asking for a restart");
        InitSceneEntry.ShowUpDllMessageBox(RestartTitle, RestartText);
        while (!waitRestart()) yield return null;
    }

    static bool RecordInstalledPatches()
    {
        var list = LoadInstalled(InstalledList);
        if (list is null)
        {
            GameLog.Log("IFixManager: the resources hold no patch list (" + InstalledList + "); nothing to record");
            return false;
        }
        var text = System.Text.Encoding.UTF8.GetString(list);
        foreach (var name in text.Split('\n'))
            if (name.Length > 0) RecordPatch("IFix/" + name + PatchEnding, name);
        try
        {
            UpdateFiles.WriteBytesAtomic(patchFolder + "/" + ListName, list);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError("IFixManager: the patch list could not be written: " + e.Message);
            return false;
        }
    }

    /// <summary>Copies one installed patch to the local patch folder, written beside and moved in; a name that leaves the folder is refused.</summary>
    public static void RecordPatch(string path, string assembly)
    {
        var target = PatchFile(assembly);
        if (target is null) return;
        var bytes = LoadInstalled(path);
        if (bytes is null) return;
        GameLog.Log("LoadPatch:" + path);
        try { UpdateFiles.WriteBytesAtomic(target, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.LogError($"IFixManager: {target} could not be written: {e.Message}");
        }
    }

    static byte[]? LoadInstalled(string path)
    {
        using var request = ResourceManager.LoadAsset(path, typeof(TextAsset), 0);
        request.WaitForLoad();
        return request.isError ? null : (request.asset as TextAsset)?.bytes;
    }
}
