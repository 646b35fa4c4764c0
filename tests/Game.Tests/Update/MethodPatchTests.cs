using System.Security.Cryptography;
using System.Text;
using Engine;
using Platform.HotPatch;
using TQ.Mgr;
using TQ.Utility;

namespace Game.Tests.Update;

/// <summary>The patch table is global to the process: tests that patch methods run alone.</summary>
[CollectionDefinition(nameof(MethodPatchCollection), DisableParallelization = true)]
public sealed class MethodPatchCollection;

/// <summary>Method patches of the program's woven methods, loaded at the boot's start through the patch list.</summary>
[Collection(nameof(MethodPatchCollection))]
public sealed class MethodPatchTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();
    readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public MethodPatchTests()
    {
        IFixManager.facility = new HotPatchFacility(Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo()),
            HotPatchFacility.MapOf(typeof(IFixManager).Assembly));
        StoredSettings.SetString(IFixManager.ApkVersionSetting, IFixManager.PackageVersion);
    }

    public void Dispose()
    {
        IFixManager.facility = null!;
        PVersion.Reset();
        _key.Dispose();
        _log.Dispose();
        _engine.Dispose();
    }

    static ulong Number(string signature) => MethodMap.NumberOf(signature);

    /// <summary>A static method with a result, an instance method and a method without one, replaced in one patch.</summary>
    static readonly PatchFile.Entry[] Replacements =
    [
        new(Number("System.String TQ.Mgr.UpdaterUIModel::SizeText(System.Double)"), "return function(self, bytes) return string.format('patched %d', bytes) end"),
        new(Number("System.Boolean TQ.Mgr.LuaUpdater::IsDone()"), "return function(self) return false end"),
        new(Number("System.Void TQ.Utility.PVersion::InitServerLuaVersion(System.Int32)"), "return function(self, v) end"),
    ];

    static void ServeLocally(string list, params (string name, byte[] bytes)[] patches)
    {
        Directory.CreateDirectory(IFixManager.patchFolder);
        File.WriteAllText(Path.Combine(IFixManager.patchFolder, IFixManager.ListName), list);
        foreach (var (name, bytes) in patches) File.WriteAllBytes(Path.Combine(IFixManager.patchFolder, name + IFixManager.PatchEnding), bytes);
    }

    static (string size, bool done, int version) Observe()
    {
        PVersion.InitServerLuaVersion(7);
        var observed = (UpdaterUIModel.SizeText(2048), new LuaUpdater().IsDone(), PVersion.serverLuaVer);
        PVersion.Reset();
        return observed;
    }

    [Fact]
    public void ASignedPatch_ReplacesTheMethodsAtRunTime_InListOrder()
    {
        var before = Observe();
        Assert.Equal((true, 7), (before.done, before.version));
        ServeLocally("first\n\nsecond", ("first", PatchFile.Create(Replacements[..2], _key)), ("second", PatchFile.Create(Replacements[2..], _key)));

        Routines.RunToEnd(IFixManager.PreFix(), 0);

        Assert.Equal(("patched 2048", false, 0), Observe());
        Assert.Equal(3, IFixManager.facility.patchedCount);
        var order = _log.Texts(LogType.Info).Where(t => t.StartsWith("PreFix assembly=")).ToArray();
        Assert.Equal(["PreFix assembly=first", "PreFix assembly=second"], order);
    }

    [Theory]
    [InlineData("On", true)]
    [InlineData("EditorOn", true)]
    [InlineData("Off", false)]
    public void TheSettingsRecordsMode_DecidesWhetherPatchesLoadAndRecord(string mode, bool used)
    {
        var builtIn = Path.Combine(global::Engine.App.streamingAssetsPath, global::Engine.Assets.BuiltInResources.FolderName);
        Directory.CreateDirectory(builtIn);
        File.WriteAllText(Path.Combine(builtIn, IFixSettingsCore.ResourceName + ".asset"), $$"""{ "type": "IFixSettings", "data": { "iFixMode": "{{mode}}" } }""");
        IFixSettingsCore.LoadInstance();
        ServeLocally("fix\n", ("fix", PatchFile.Create(Replacements, _key)));

        Routines.RunToEnd(IFixManager.PreFix(), 0);
        var restart = IFixManager.IfixRestart();
        bool waits = restart.MoveNext();

        Assert.IsType<IFixSettings>(IFixSettingsCore.instance);
        Assert.Equal(used, IFixSettingsCore.instance!.iFixEnabled);
        Assert.Equal(used ? 3 : 0, IFixManager.facility.patchedCount);
        // No resources hold a patch list here: even with patches on, the restart routine ends at once and shows no box.
        Assert.False(waits);
        Assert.DoesNotContain(_log.Texts(LogType.Info), t => t.Contains("restart box"));
    }

    public static TheoryData<string> Refusals => new() { "unsigned", "tampered", "another key", "no container", "unknown method" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedPatch_IsLogged_AndTheMethodKeepsItsBody(string fault)
    {
        var before = Observe();
        var signed = PatchFile.Create(Replacements, _key);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var text = Encoding.UTF8.GetString(signed);
        var bytes = fault switch
        {
            "unsigned" => Encoding.UTF8.GetBytes(text[..text.IndexOf(",\"signature\"", StringComparison.Ordinal)] + "}"),
            "tampered" => Tamper(signed),
            "another key" => PatchFile.Create(Replacements, other),
            "no container" => Encoding.UTF8.GetBytes("return function() end"),
            _ => PatchFile.Create([new PatchFile.Entry(12345, "return function() end")], _key),
        };
        ServeLocally("bad\n", ("bad", bytes));

        Routines.RunToEnd(IFixManager.PreFix(), 0);

        Assert.Equal(before, Observe());
        Assert.Contains(_log.Texts(LogType.Error), t => t.Contains("the patch \"bad\" is refused and its methods keep their bodies"));
    }

    /// <summary>The payload with one character of its Lua changed, the signature kept.</summary>
    static byte[] Tamper(byte[] signed)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(signed);
        var payload = Convert.FromBase64String(doc.RootElement.GetProperty("payload").GetString()!);
        var changed = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(payload).Replace("patched", "Patched"));
        return System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(new { payload = Convert.ToBase64String(changed), signature = doc.RootElement.GetProperty("signature").GetString() });
    }

    [Theory]
    [InlineData("fix\r\n")]
    [InlineData("../../fix\n")]
    public void AListWhoseNamesMatchNoLocalPatch_LoadsNothing(string list)
    {
        var before = Observe();
        ServeLocally(list, ("fix", PatchFile.Create(Replacements, _key)));
        File.Copy(Path.Combine(IFixManager.patchFolder, "fix" + IFixManager.PatchEnding), Path.Combine(global::Engine.App.persistentDataPath, "fix" + IFixManager.PatchEnding));

        Routines.RunToEnd(IFixManager.PreFix(), 0);

        Assert.Equal(before, Observe());
        Assert.Equal(0, IFixManager.facility.patchedCount);
    }

    [Fact]
    public void TheFirstStart_DeletesTheVersionFoldersAndSettings_ButTheBootAssemblysOwn_AndStoresThePackageVersion()
    {
        StoredSettings.DeleteKey(IFixManager.ApkVersionSetting);
        StoredSettings.SetString("kept", "no");
        StoredSettings.SetString(HotFix.VersionTypeSetting, "STAB");
        var data = global::Engine.App.persistentDataPath;
        foreach (var folder in new[] { "STAB/ifix", "STAB/Brevant", "BETA/lua", "Common" }) Directory.CreateDirectory(Path.Combine(data, folder));
        File.WriteAllText(Path.Combine(data, "STAB", "version.json"), "{}");
        ServeLocally("fix\n", ("fix", PatchFile.Create(Replacements, _key)));

        Routines.RunToEnd(IFixManager.PreFix(), 0);

        // The boot assembly's folder, filled by the loader earlier in the same run, is all that stays.
        Assert.Equal([Path.Combine(data, "STAB", "Brevant")], Directory.GetFileSystemEntries(Path.Combine(data, "STAB")));
        Assert.False(Directory.Exists(Path.Combine(data, "BETA")));
        Assert.True(Directory.Exists(Path.Combine(data, "Common")));
        Assert.False(StoredSettings.HasKey("kept"));
        Assert.Equal("STAB", StoredSettings.GetString(HotFix.VersionTypeSetting, ""));
        Assert.Equal(IFixManager.PackageVersion, StoredSettings.GetString(IFixManager.ApkVersionSetting, ""));
        Assert.Contains(IFixManager.NewPackageText, _log.Texts(LogType.Info));
        Assert.Equal(0, IFixManager.facility.patchedCount);
    }
}
