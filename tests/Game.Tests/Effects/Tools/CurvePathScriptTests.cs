using System.Numerics;
using Framework;
using Game.Tests.Core;
using Game.Tests.UI;
using TQ;
using TQ.Mgr;

namespace Game.Tests.Effects.Tools;

/// <summary>The sample script that flies an effect along the exported curve lines: it reads the export back through the Lua host.</summary>
public sealed class CurvePathScriptTests : FrameworkFixture
{
    public CurvePathScriptTests()
    {
        DevOutput.configuredRoot = Path.Combine(Engine.Root, "out");
        App.AddManager(typeof(LuaResManager), null);
        App.AddManager(typeof(LuaManager), null);
        LuaResManager.SignLuaScriptAsInited(null);
        var script = File.ReadAllText(Path.Combine(BootUiFixture.RepositoryRoot(), "content", "lua", "curvepaths.lua"));
        AppFacade.luaManager!.DoString("curvepaths = (function()\n" + script + "\nend)()");
    }

    public override void Dispose()
    {
        DevOutput.configuredRoot = null;
        base.Dispose();
    }

    object?[] FirstPath() => AppFacade.luaManager!.DoString("local p, why = curvepaths.firstPath() return p and #p or nil, why, p and p[2]")!;

    [Fact]
    public void TheFirstPathOfTheExport_ComesBackWithItsPoints_AndNoExportSaysWhy()
    {
        var none = FirstPath();
        Assert.Null(none[0]);
        Assert.Equal("no exported curve lines yet", none[1]);

        CurveDrawLineExporter.ExportPath(4, [[Vector3.Zero, new Vector3(3, 0, 4), new Vector3(3, 0, 8)], [Vector3.One, Vector3.Zero]]);
        CurveDrawLineExporter.ExportPath(9, [[Vector3.One, Vector3.Zero]]);
        var path = FirstPath();
        Assert.Equal(3L, Convert.ToInt64(path[0]));
        Assert.Equal(new Vector3(3, 0, 4), path[2]);

        CurveDrawLineExporter.ExportPath(4, [[Vector3.One]]);
        Assert.Equal("the first exported path has fewer than two points", FirstPath()[1]);
    }
}
