using System.Text.RegularExpressions;
using Client;

namespace Client.Tests;

public sealed class CommandLineTests
{
    sealed record Outcome(int Code, ClientOptions? Options, string Output, string Error);

    /// <summary>The command line as the program runs it, with a run that only records the options it was given.</summary>
    static Outcome Invoke(params string[] args)
    {
        ClientOptions? seen = null;
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new ClientCommandLine().Invoke(args, o => { seen = o; return 7; }, output, error);
        return new Outcome(code, seen, output.ToString(), error.ToString());
    }

    static string Summary(ClientOptions o) =>
        $"headless={o.Headless} frames={o.Frames} capture={o.CaptureFramerate} screenshot={o.Screenshot} "
        + $"on=[{string.Join(", ", o.ScreenshotsOn.Select(t => $"{t.Text} -> {t.File}"))}] data={o.DataDir} package={o.PackageDir} "
        + $"size={o.Width}x{o.Height} scene={o.Scene} server={o.Server} dev={o.DevelopmentBuild} "
        + $"input=[{string.Join(", ", o.InputOn.Select(t => $"{t.Text} -> " + Action(t)))}] "
        + $"remote-log={o.RemoteLog?.Host}:{o.RemoteLog?.Port} dev-output={o.DevOutputDir} quit-on={o.QuitOn}";

    static string Action(LogTriggeredInput.Trigger t) => t switch
    {
        { DragTo: { } to, At: { } from } => $"{(t.Button == 1 ? "right drag" : "drag")} {from.X},{from.Y} to {to.X},{to.Y} in {t.Hold}",
        { Wheel: { } w, At: { } over } => $"wheel {w} at {over.X},{over.Y}",
        { Wheel: { } w } => $"wheel {w}",
        { At: { } c } => $"click {c.X},{c.Y}",
        _ => $"key {t.Key}" + (t.Hold > 0 ? $" held {t.Hold}" : ""),
    };

    static readonly string Here = Directory.GetCurrentDirectory();

    public static TheoryData<string[], string> ValidLines => new()
    {
        { [], $"headless=False frames=0 capture=0 screenshot= on=[] data={ClientOptions.DefaultDataDir()} package={ClientOptions.DefaultPackageDir()} size=1280x720 scene= server= dev=False" },
        { ["--headless"], "headless=True" },
        { ["--frames", "480"], "frames=480" },
        { ["--capture-framerate", "15"], "capture=15" },
        { ["--screenshot", "shots/last.png"], $"screenshot={Path.Combine(Here, "shots", "last.png")} " },
        { ["--screenshot-on", "boot screen: hidden", "login.png"], $"on=[boot screen: hidden -> {Path.Combine(Here, "login.png")}]" },
        { ["--screenshot-on", "a", "/t/a.png", "--screenshot-on", "b", "/t/b.png"], "on=[a -> /t/a.png, b -> /t/b.png]" },
        { ["--input-on", "ui page shown: login", "click:480,435.5"], "input=[ui page shown: login -> click 480,435.5]" },
        { ["--input-on", "a", "key:escape", "--input-on", "b", "key:Enter"], "input=[a -> key Escape, b -> key Enter]" },
        { ["--input-on", "a", "key:W@1.5"], "input=[a -> key W held 1.5]" },
        { ["--input-on", "a", "wheel:-1", "--input-on", "b", "wheel:2.5"], "input=[a -> wheel -1, b -> wheel 2.5]" },
        { ["--input-on", "a", "wheel:-3@640,360"], "input=[a -> wheel -3 at 640,360]" },
        { ["--input-on", "a", "drag:700,500,700,260.5@0.8"], "input=[a -> drag 700,500 to 700,260.5 in 0.8]" },
        { ["--input-on", "a", "rightdrag:100,200,400,200@1"], "input=[a -> right drag 100,200 to 400,200 in 1]" },
        { ["--quit-on", "demo map: 6 entities placed"], "quit-on=demo map: 6 entities placed" },
        { ["--data", "/tmp/d"], "data=/tmp/d " },
        { ["--package", "pkg"], $"package={Path.Combine(Here, "pkg")} " },
        { ["--size", "960x540"], "size=960x540" },
        { ["--scene", "Empty"], "scene=Empty" },
        { ["--scene", "@title"], "scene=@title" },
        { ["--server", "http://127.0.0.1:8123/"], "server=http://127.0.0.1:8123/" },
        { ["--dev"], "dev=True" },
        { ["--dev-output", "exports"], $"dev-output={Path.Combine(Here, "exports")}" },
        { ["--dev", "--remote-log", "127.0.0.1:2010"], "remote-log=127.0.0.1:2010" },
        // The host is the log client's to check (it warns once and sends nothing for a name).
        { ["--remote-log", "localhost:9"], "remote-log=localhost:9" },
        { ["--headless", "--frames", "2", "--scene", "Empty", "--size", "1x1"], "headless=True frames=2 " },
    };

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void ValidOptions_ReachTheRun(string[] args, string expected)
    {
        var outcome = Invoke(args);

        Assert.Equal(7, outcome.Code);
        Assert.Equal("", outcome.Error);
        Assert.Contains(expected, Summary(outcome.Options!));
    }

    [Theory]
    [InlineData("--frames abc", "--frames takes a positive whole number, not \"abc\"")]
    [InlineData("--frames 0", "--frames takes a positive whole number, not \"0\"")]
    [InlineData("--frames -3", "--frames takes a positive whole number")]
    [InlineData("--frames", "--frames")]
    [InlineData("--capture-framerate 2", "--capture-framerate takes frames a second from 3 to 1000, not \"2\"")]
    [InlineData("--capture-framerate 1001", "--capture-framerate takes frames a second from 3 to 1000")]
    [InlineData("--capture-framerate fast", "--capture-framerate takes frames a second from 3 to 1000")]
    [InlineData("--size 10", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size 0x0", "not \"0x0\"")]
    [InlineData("--size 1280x", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size 99999x10", "--size takes WIDTHxHEIGHT with each side from 1 to 16384")]
    [InlineData("--server notaurl", "--server takes an http or https address")]
    [InlineData("--server ftp://127.0.0.1/", "--server takes an http or https address")]
    [InlineData("--screenshot-on text", "--screenshot-on")]
    [InlineData("--remote-log 127.0.0.1", "--remote-log takes HOST:PORT")]
    [InlineData("--remote-log 127.0.0.1:0", "--remote-log takes HOST:PORT with a port from 1 to 65535")]
    [InlineData("--remote-log :2010", "--remote-log takes HOST:PORT")]
    [InlineData("--input-on text key:NoSuchKey", "--input-on needs a text and \"key:NAME\" (or \"key:NAME@SECONDS\" to hold it), \"click:X,Y\", \"drag:X1,Y1,X2,Y2@SECONDS\" (\"rightdrag:...\" with the right button) or \"wheel:NOTCHES\"")]
    [InlineData("--input-on text key:W@0", "--input-on needs a text and")]
    [InlineData("--input-on text key:W@soon", "--input-on needs a text and")]
    [InlineData("--input-on text key:W@1@2", "--input-on needs a text and")]
    [InlineData("--input-on text wheel:0", "--input-on needs a text and")]
    [InlineData("--input-on text wheel:up", "--input-on needs a text and")]
    [InlineData("--input-on text click:1", "--input-on needs a text and")]
    [InlineData("--input-on text wheel:-1@5", "--input-on needs a text and")]
    [InlineData("--input-on text wheel:-1@5,6@7", "--input-on needs a text and")]
    [InlineData("--input-on text drag:1,2,3,4", "--input-on needs a text and")]
    [InlineData("--input-on text drag:1,2,3@1", "--input-on needs a text and")]
    [InlineData("--input-on text drag:1,2,3,4@0", "--input-on needs a text and")]
    [InlineData("--input-on text drag:1,2,3,x@1", "--input-on needs a text and")]
    [InlineData("--input-on text rightdrag:1,2,3,4", "--input-on needs a text and")]
    [InlineData("--input-on text press", "--input-on needs a text and")]
    [InlineData("--input-on '' key:Escape", "--input-on needs a text and")]
    [InlineData("--input-on text", "--input-on")]
    [InlineData("--scene", "--scene")]
    [InlineData("--headless stray", "'stray'")]
    [InlineData("--data ''", "--data needs a path")]
    [InlineData("--screenshot ''", "--screenshot needs a path")]
    [InlineData("--screenshot-on login ''", "--screenshot-on needs a file after its text")]
    [InlineData("--screenshot-on '' login.png", "--screenshot-on needs a text to wait for")]
    [InlineData("--quit-on ''", "--quit-on needs a text to wait for")]
    [InlineData("--quit-on", "--quit-on")]
    public void BadValues_AreRefusedWithTheReason_AndExitTwo(string line, string reason)
    {
        var outcome = Invoke(line.Split(' ').Select(a => a == "''" ? "" : a).ToArray());

        Assert.Equal(ClientCommandLine.UsageError, outcome.Code);
        Assert.Null(outcome.Options);
        var first = outcome.Error.Split('\n')[0];
        Assert.StartsWith("error: ", first);
        Assert.Contains(reason, first);
        Assert.Contains("--help", outcome.Error);
        Assert.DoesNotContain("   at ", outcome.Error);
    }

    [Theory]
    [InlineData("--hedless", "--headless")]
    [InlineData("--screenshoot", "--screenshot")]
    [InlineData("--sever", "--server")]
    public void UnknownOption_IsNamed_WithTheNearestOption(string typed, string suggested)
    {
        var outcome = Invoke(typed, "--frames", "3");

        Assert.Equal(ClientCommandLine.UsageError, outcome.Code);
        Assert.Null(outcome.Options);
        var lines = outcome.Error.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains($"error: Unrecognized command or argument '{typed}'.", lines);
        Assert.Contains(suggested, lines);
    }

    /// <summary>Every row of the README's option table is in the help with its meaning, and the help has no option the table lacks.</summary>
    [Fact]
    public void Help_ListsEveryOptionOfTheReadme_WithItsMeaning()
    {
        var outcome = Invoke("--help");

        Assert.Equal(0, outcome.Code);
        Assert.Null(outcome.Options);
        var help = Regex.Replace(outcome.Output, @"\s+", " ");
        var rows = ReadmeOptionRows();
        Assert.NotEmpty(rows);
        foreach (var (usage, meaning) in rows)
        {
            var name = usage.Split(' ')[0];
            var at = help.IndexOf($" {name} ", StringComparison.Ordinal);
            Assert.True(at >= 0, $"{name} missing from the help:\n{outcome.Output}");
            // The table's meaning up to its default, which the help gives in its own form.
            var plain = meaning.Replace("`", "");
            var cut = Regex.Match(plain, @" \((default|also)").Index;
            Assert.Contains(cut == 0 ? plain : plain[..cut], help[at..], StringComparison.OrdinalIgnoreCase);
        }
        var documented = rows.Select(r => r.usage.Split(' ')[0]).ToHashSet();
        foreach (Match option in Regex.Matches(outcome.Output, @"(?m)^\s+(?:-\S+, )*(--[a-z-]+)"))
            Assert.Contains(option.Groups[1].Value, documented);
        Assert.Contains("[default: 1280x720]", help);
        Assert.Contains($"[default: {ClientOptions.DefaultDataDir()}]", help);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--version", "--headless")]
    public void Version_SaysTheClientsVersion(params string[] args)
    {
        var outcome = Invoke(args);

        Assert.Equal(0, outcome.Code);
        Assert.Null(outcome.Options);
        var version = typeof(ClientCommandLine).Assembly.GetName().Version!;
        Assert.Matches($@"^Client {version.Major}\.{version.Minor}\.{version.Build}( \(build [0-9a-f]+\))?\r?\n$", outcome.Output);
    }

    static List<(string usage, string meaning)> ReadmeOptionRows()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Client.sln"))) dir = dir.Parent;
        var readme = File.ReadAllText(Path.Combine(dir!.FullName, "README.md"));
        var table = readme[readme.IndexOf("| option | meaning |", StringComparison.Ordinal)..];
        return Regex.Matches(table, @"^\| `(--[^`]+)` \| (.+) \|$", RegexOptions.Multiline)
            .TakeWhile(m => m.Index < table.IndexOf("\n\n", StringComparison.Ordinal))
            .Select(m => (m.Groups[1].Value, m.Groups[2].Value)).ToList();
    }
}
