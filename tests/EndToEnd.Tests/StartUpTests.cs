namespace EndToEnd.Tests;

/// <summary>
/// The client's start as a new user meets it, run as its own process: a missing display and folders it cannot use
/// are one line on standard error and exit code 2 before any window opens; a good start says where its files are.
/// </summary>
public sealed class StartUpTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    static void AssertOneLineAndExitTwo(ClientProcess.Result result, params string[] expected)
    {
        Assert.True(result.ExitCode == 2, $"exit code {result.ExitCode}:\n{result.Output}");
        var lines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("error: ", line);
        foreach (var text in expected) Assert.Contains(text, line);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":97")]
    [InlineData("not-a-display")]
    public void WithoutADisplay_AWindowRunSaysWhatToDo_AndExitsTwo(string? display)
    {
        var data = Directory.CreateTempSubdirectory("client-nodisplay-");
        var result = ClientProcess.Run(Timeout, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data", data.FullName);

        AssertOneLineAndExitTwo(result, "display", "--headless", "xvfb-run");
    }

    [Theory]
    [InlineData("--data {file}", "--data {file}: is a file, not a folder")]
    [InlineData("--data {file}/data", "cannot make the folder {file}/data: {file} is a file")]
    [InlineData("--screenshot {file}/shots/last.png", "--screenshot {file}/shots/last.png: cannot make the folder {file}/shots: {file} is a file")]
    [InlineData("--screenshot-on login {file}/login.png", "--screenshot-on {file}/login.png: cannot make the folder {file}: {file} is a file")]
    [InlineData("--screenshot {dir}", "--screenshot {dir}: is a folder, not a file")]
    public void FoldersItCannotUse_AreOneLine_AndExitTwo(string line, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("client-folders-").FullName;
        var file = Path.Combine(dir, "plain-file");
        File.WriteAllText(file, "not a folder");
        string Fill(string text) => text.Replace("{file}", file).Replace("{dir}", dir);
        string[] args = ["--headless", "--frames", "2", "--scene", "Empty", .. Fill(line).Split(' ')];
        if (!line.StartsWith("--data")) args = [.. args, "--data", Path.Combine(dir, "data")];

        var result = ClientProcess.Run(Timeout, args);

        AssertOneLineAndExitTwo(result, Fill(expected));
    }

    [Fact]
    public void Start_SaysWhereTheDataFolderAndTheLogFileAre_Once()
    {
        var data = Path.Combine(Directory.CreateTempSubdirectory("client-start-").FullName, "data");

        var result = ClientProcess.Run(Timeout, "--headless", "--frames", "2", "--scene", "Empty", "--data", data);

        Assert.True(result.ExitCode == 0, result.Output);
        var said = result.Output.Split('\n').Where(l => l.StartsWith("data folder: ", StringComparison.Ordinal)).ToArray();
        var line = Assert.Single(said);
        Assert.StartsWith($"data folder: {data}; log file: {Path.Combine(data, "log")}/", line);
        Assert.True(Directory.Exists(data));
    }
}
