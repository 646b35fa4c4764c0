using System.Text.RegularExpressions;
using DevServer.Routes;
using Engine;
using TQ;
using TQ.Utility;

namespace Game.Tests.Services;

[Collection(ServicesServerCollection.Name)]
public sealed class OutputLogFileTests(ServicesServer server) : ServicesFixture
{
    static OutputLogFile File_ => OutputLogFile.instance;

    static string Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void TwoRuns_TheFirstRunsCurrentFileBecomesTheLastFile()
    {
        File_.recordLogFile = true;
        GameLog.Log("first run line");
        File_.TempToCurrent();
        GameLog.Log("first run kept line");
        OutputLogFile.ResetForNewRun();

        File_.recordLogFile = true;
        GameLog.Log("second run line");
        Assert.True(File.Exists(OutputLogFile.tempName));
        File_.TempToCurrent();

        var last = Read(OutputLogFile.lastName);
        var current = Read(OutputLogFile.currentName);
        Assert.Contains("first run line", last);
        Assert.Contains("first run kept line", last);
        Assert.DoesNotContain("second run line", last);
        Assert.Contains("second run line", current);
        Assert.StartsWith("System Info： ", current);
        Assert.False(File.Exists(OutputLogFile.tempName));
        Assert.Equal(OutputLogFile.currentName, OutputLogFile.GetName(OutputLogFile.current));
    }

    [Fact]
    public void RunThatIsNotKept_DropsItsTemporaryFileAndKeepsTheEarlierCurrentAsLast()
    {
        Directory.CreateDirectory(OutputLogFile.logPath);
        File.WriteAllText(OutputLogFile.currentName, "earlier run");
        File_.recordLogFile = true;
        GameLog.Log("throwaway");
        File_.recordLogFile = false;

        File_.TempToCurrent();
        File_.TempToCurrent();

        Assert.False(File.Exists(OutputLogFile.tempName));
        Assert.False(File.Exists(OutputLogFile.currentName));
        Assert.Equal("earlier run", Read(OutputLogFile.lastName));
        Assert.True(Log.Has(LogType.Info, "Cant find file: "));
    }

    [Fact]
    public void File_HoldsPlainLinesAndErrorsWithTheirStackButNoWarnings()
    {
        File_.recordLogFile = true;
        File_.recordLogFile = true;
        global::Engine.Log.Info("plain line");
        global::Engine.Log.Warning("a warning");
        global::Engine.Log.Error("an error");
        global::Engine.Log.Info("Sending message header failed: dropped");
        File_.recordLogFile = false;

        var text = Read(OutputLogFile.tempName);
        Assert.Single(Regex.Matches(text, "System Info"));
        Assert.Matches(@"\[.+\] \[Log\] : plain line", text);
        Assert.Matches(@"\[Error\] : an error\r?\n\s+at ", text);
        Assert.DoesNotContain("a warning", text);
        Assert.DoesNotContain("header failed", text);
        Assert.Contains("Start record log file.", text);
        Assert.Contains("Stop record log file.", text);
    }

    [Fact]
    public void LinesFromManyThreads_StayWhole()
    {
        File_.recordLogFile = true;
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 200; i++) global::Engine.Log.Info($"thread {t} line {i} " + new string('x', 64));
        });
        File_.recordLogFile = false;

        var lines = Read(OutputLogFile.tempName).Split('\n').Where(l => l.Contains(" line ")).ToArray();
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\[.+\] \[Log\] : thread \d line \d+ x{64}\r?$", l));
    }

    [Fact]
    public void Upload_PostsTheFileAsTheMultipartFieldFile()
    {
        OutputLogFile.url = server.Url(ReportRoutes.LogUpload);
        OutputLogFile.playerGBID = "p42";
        File_.recordLogFile = true;
        GameLog.Log("to upload");

        var upload = File_.StartUploadFile(OutputLogFile.current);
        Assert.NotNull(upload);
        Engine.StepUntil(() => upload!.IsDone, "log upload");

        var request = server.Requests(ReportRoutes.LogUpload).Last();
        var file = Assert.Single(request.Files);
        Assert.Equal("file", file.Field);
        Assert.StartsWith("Log_p42_", file.FileName);
        Assert.DoesNotMatch("[ /:]", file.FileName);
        Assert.True(file.Size > 0);
        Assert.True(Log.Has(LogType.Info, "Log file upload complete: " + file.FileName));
    }

    [Theory]
    [InlineData(7, "Log file type error")]
    [InlineData(OutputLogFile.last, "Cant find file：")]
    public void Upload_OfAnUnknownTypeOrMissingFile_OnlyLogs(int type, string expected)
    {
        var upload = File_.StartUploadFile(type);
        Engine.StepUntil(() => upload!.IsDone, "log upload");
        Assert.True(Log.Has(LogType.Error, expected));
    }

    [Fact]
    public void Upload_ToAPlainHttpRemoteHost_IsRefused()
    {
        OutputLogFile.url = "http://logs.example.com/upload";
        File_.recordLogFile = true;
        var upload = File_.StartUploadFile(OutputLogFile.current);
        Engine.StepUntil(() => upload!.IsDone, "log upload");
        Assert.True(Log.Has(LogType.Error, "must use HTTPS"));
    }
}
