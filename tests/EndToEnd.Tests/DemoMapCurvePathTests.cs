using DevServer;

namespace EndToEnd.Tests;

/// <summary>The demo map's Enter key flies the self-moving effect along the sample's curve line, and then along the first one exported into the dev output.</summary>
public sealed class DemoMapCurvePathTests
{
    [Fact]
    public async Task Enter_FliesTheSamplesLineWithoutAnExport_AndTheExportedFirstPathOnceThereIsOne()
    {
        var dir = Directory.CreateTempSubdirectory("client-curve-path-");
        await using var server = new DevServerHost(new DevServerOptions { Port = 0 });
        server.Start();
        var output = Path.Combine(dir.FullName, "exports");
        var file = Path.Combine(output, "Src", "Lua", "Config", "data", "cfg_CurveDrawLine.lua");

        string Run(string data) => ClientProcess.Run(TimeSpan.FromSeconds(150),
            "--headless", "--frames", "900", "--capture-framerate", "15", "--data", Path.Combine(dir.FullName, data), "--server", server.HttpAddress.ToString(),
            "--dev-output", output, "--input-on", "demo map: 6 entities placed", "key:Enter").Output;

        var without = Run("data1");
        Assert.Contains("curve paths: skill_selfmove flies 9 points of the sample's line", without);
        Assert.Contains("curve paths: skill_selfmove arrived", without);

        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "--此文件由工具生成，请勿手动修改！\nlocal cfg_CurveDrawLine =\n{\n" +
            "\t{pathId=1,paths={{length=8,path={Vector3(0,0,0),Vector3(3,0,4),Vector3(3,0,7)}},}},\n}\nreturn cfg_CurveDrawLine\n");
        var with = Run("data2");
        Assert.Contains("curve paths: skill_selfmove flies 3 points of the exported line", with);
        Assert.Contains("curve paths: skill_selfmove arrived", with);
    }
}
