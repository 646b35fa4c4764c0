using System.Numerics;
using Framework;
using Game.Tests.Core;
using Game.Tests.UI;
using TQ;
using TQ.Mgr;

namespace Game.Tests.Effects.Tools;

/// <summary>The sample script that flies an effect along the exported curve lines (the sample's own before any export): it reads the export back through the Lua host.</summary>
public sealed class CurvePathScriptTests : FrameworkFixture
{
    public CurvePathScriptTests()
    {
        DevOutput.configuredRoot = Path.Combine(Engine.Root, "out");
        // The sample's own line lies where the game finds it, in the script folder's "cfg".
        var scripts = Path.Combine(BootUiFixture.RepositoryRoot(), "content", "lua");
        var folder = Path.Combine(Engine.Root, "lua") + "/";
        Directory.CreateDirectory(folder + "cfg");
        File.Copy(Path.Combine(scripts, "cfg", "cfg_CurveDrawLine.lua"), folder + "cfg/cfg_CurveDrawLine.lua");
        // and the samples' screen-point helper the script requires
        File.Copy(Path.Combine(scripts, "screen.lua"), folder + "screen.lua");
        LuaManager.luaScriptDir = folder;
        App.AddManager(typeof(LuaResManager), null);
        App.AddManager(typeof(LuaManager), null);
        LuaResManager.SignLuaScriptAsInited(null);
        var script = File.ReadAllText(Path.Combine(scripts, "curvepaths.lua"));
        AppFacade.luaManager!.DoString("curvepaths = (function()\n" + script + "\nend)()");
    }

    public override void Dispose()
    {
        DevOutput.configuredRoot = null;
        LuaManager.luaScriptDir = "";
        base.Dispose();
    }

    object?[] FirstPath() => AppFacade.luaManager!.DoString("local p, why = curvepaths.firstPath() return p and #p or nil, why, p and p[2]")!;

    [Fact]
    public void TheFirstPathOfTheExport_ComesBackWithItsPoints_AndBeforeAnExportTheSamplesLine()
    {
        var sample = FirstPath();
        Assert.Equal((9L, "the sample's line"), (Convert.ToInt64(sample[0]), sample[1]));
        Assert.Equal(new Vector3(1.2f, 0.8f, 1.5f), sample[2]);

        CurveDrawLineExporter.ExportPath(4, [[Vector3.Zero, new Vector3(3, 0, 4), new Vector3(3, 0, 8)], [Vector3.One, Vector3.Zero]]);
        CurveDrawLineExporter.ExportPath(9, [[Vector3.One, Vector3.Zero]]);
        var path = FirstPath();
        Assert.Equal(3L, Convert.ToInt64(path[0]));
        Assert.Equal(new Vector3(3, 0, 4), path[2]);

        Assert.Equal("the exported line", path[1]);

        CurveDrawLineExporter.ExportPath(4, [[Vector3.One]]);
        Assert.Equal("the first path of the exported line has fewer than two points", FirstPath()[1]);
    }
}
