namespace EndToEnd.Tests;

/// <summary>The run's log file in the data folder: each run writes one, and the sample scripts keep it, so the next run rotates it.</summary>
public sealed class RunLogTests
{
    [Fact]
    public async Task TwoRuns_TheSecondKeepsTheFirstRunsLogAsTheLastFile()
    {
        var dir = Directory.CreateTempSubdirectory("client-runlog-");
        // The boot waits for its update configuration, so the runs have the dev server to ask.
        await using var server = new DevServer.DevServerHost(new DevServer.DevServerOptions { Port = 0 });
        server.Start();
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var logs = Path.Combine(data, "log");
            string Run()
            {
                var result = ClientProcess.Run(TimeSpan.FromSeconds(90), "--headless", "--frames", "400", "--data", data, "--server", server.HttpAddress.ToString());
                Assert.True(result.ExitCode == 0, result.Output);
                Assert.Contains("login scene started", result.Output);
                var current = Assert.Single(Directory.GetFiles(logs, "outLog_2*.log"));
                Assert.Empty(Directory.GetFiles(logs, "outLog_temp_*.log"));
                return current;
            }

            var firstPath = Run();
            var first = File.ReadAllText(firstPath);
            Assert.StartsWith("System Info： ", first);
            Assert.Contains("] [Log] : login scene started", first);
            Assert.Empty(Directory.GetFiles(logs, "outLog_last_*.log"));

            var secondPath = Run();
            Assert.Equal(firstPath, secondPath);
            var last = Assert.Single(Directory.GetFiles(logs, "outLog_last_*.log"));
            Assert.Equal(first, File.ReadAllText(last));
            var second = File.ReadAllText(secondPath);
            Assert.NotEqual(first, second);
            Assert.Contains("] [Log] : login scene started", second);
        }
        finally { dir.Delete(true); }
    }
}
