using DevServer;

namespace DevServer.Tests;

public sealed class DevServerOptionsTests
{
    [Fact]
    public void Parse_ReadsEverySwitch()
    {
        var options = DevServerOptions.Parse(["--port", "0", "--content", "c", "--log", "l.jsonl", "--delay-ms", "250",
            "--slow-path", "/a", "--slow-path", "/b", "--stall-path", "/s", "--truncate-path", "/t",
            "--chunk-bytes", "10", "--chunk-delay-ms", "5",
            "--portal-path", "/p", "--shifted-range-path", "/r", "--empty-head-path", "/h", "--log-port", "0", "--patch-files", "30", "--background-bundle", "65536", "--method-patch", "--extra-patches"]);

        Assert.Equal(0, options.Port);
        Assert.Equal(Path.GetFullPath("c"), options.ContentRoot);
        Assert.Equal(Path.GetFullPath("l.jsonl"), options.LogFile);
        Assert.Equal(250, options.DelayMs);
        Assert.Equal(["/a", "/b"], options.SlowPaths);
        Assert.Equal(["/s"], options.StallPaths);
        Assert.Equal(["/t"], options.TruncatePaths);
        Assert.Equal((10, 5), (options.ChunkBytes, options.ChunkDelayMs));
        Assert.Equal(["/p"], options.PortalPaths);
        Assert.Equal(["/r"], options.ShiftedRangePaths);
        Assert.Equal(["/h"], options.EmptyHeadPaths);
        Assert.Equal(0, options.LogPort);
        Assert.Equal((30, 65536, true, true), (options.PatchFiles, options.BackgroundBundleBytes, options.MethodPatch, options.ExtraPatches));
        Assert.Null(DevServerOptions.Parse([]).LogPort);
    }

    [Theory]
    [InlineData(new string[0], DevServer.Routes.UpdateVariant.None)]
    [InlineData(new[] { "--updates", "none" }, DevServer.Routes.UpdateVariant.None)]
    [InlineData(new[] { "--updates", "update" }, DevServer.Routes.UpdateVariant.Update)]
    public void Parse_ChoosesTheUpdateAnswers(string[] args, DevServer.Routes.UpdateVariant expected) =>
        Assert.Equal(expected, DevServerOptions.Parse(args).Updates);

    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port", "-1")]
    [InlineData("--port")]
    [InlineData("--delay-ms", "soon")]
    [InlineData("--chunk-bytes", "0")]
    [InlineData("--verbose")]
    [InlineData("--updates", "newer")]
    [InlineData("--updates")]
    [InlineData("--log-port", "65536")]
    [InlineData("--patch-files", "-2")]
    public void Parse_RefusesABadCommandLine(params string[] args) =>
        Assert.Throws<ArgumentException>(() => DevServerOptions.Parse(args));
}
