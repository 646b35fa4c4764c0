using DevServer;

namespace DevServer.Tests;

/// <summary>Symbolic links in the content folder: served when they lead inside it, not found when they lead out.</summary>
public sealed class ContentLinkTests : IAsyncLifetime
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "devserver-tests", Guid.NewGuid().ToString("N"));
    readonly DevServerHost _host;

    public ContentLinkTests()
    {
        var content = Path.Combine(_root, "content");
        var outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(Path.Combine(content, "Lua"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(content, "Lua", "Version.txt"), "1.0.7");
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "outside");
        File.CreateSymbolicLink(Path.Combine(content, "secret.txt"), "../outside/secret.txt");
        File.CreateSymbolicLink(Path.Combine(content, "Away"), "../outside");
        File.CreateSymbolicLink(Path.Combine(content, "Everything"), "/");
        File.CreateSymbolicLink(Path.Combine(content, "Same.txt"), "Lua/Version.txt");
        File.CreateSymbolicLink(Path.Combine(content, "Scripts"), "Lua");
        // A link inside that leads through another link out of the folder.
        File.CreateSymbolicLink(Path.Combine(content, "Round.txt"), "Away/secret.txt");
        _host = new DevServerHost(new DevServerOptions { ContentRoot = content });
    }

    [Theory]
    [InlineData("/secret.txt", "404", "not found")]
    [InlineData("/Away/secret.txt", "404", "not found")]
    [InlineData("/away/SECRET.txt", "404", "not found")]
    [InlineData("/Everything/etc/hostname", "404", "not found")]
    [InlineData("/Round.txt", "404", "not found")]
    [InlineData("/Same.txt", "200", "1.0.7")]
    [InlineData("/Scripts/Version.txt", "200", "1.0.7")]
    public async Task Get_ServesLinksOnlyWhenTheyStayInside(string path, string status, string body)
    {
        var answer = await ServerFixture.Send(_host, $"GET {path} HTTP/1.1\nHost: x\n");

        Assert.StartsWith($"HTTP/1.1 {status} ", answer);
        Assert.EndsWith("\r\n\r\n" + body, answer);
    }

    public Task InitializeAsync()
    {
        _host.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await _host.DisposeAsync();
        Directory.Delete(_root, true);
    }
}
