using Engine;

namespace Engine.Tests.Files;

public sealed class FolderPathTests
{
    const string Folder = "/srv/data";

    [Theory]
    [InlineData("a.txt", "/srv/data/a.txt")]
    [InlineData("sub/a.txt", "/srv/data/sub/a.txt")]
    [InlineData("sub//a.txt", "/srv/data/sub/a.txt")]
    [InlineData("./sub/./a.txt", "/srv/data/sub/a.txt")]
    [InlineData("sub\\a.txt", "/srv/data/sub/a.txt")]
    [InlineData("/srv/data/a.txt", "/srv/data/a.txt")]
    [InlineData("//srv//data//a.txt", "/srv/data/a.txt")]
    [InlineData("..", null)]
    [InlineData("../data/a.txt", null)]
    [InlineData("sub/../a.txt", null)]
    [InlineData("sub\\..\\..\\etc\\passwd", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("\\etc\\passwd", null)]
    [InlineData("C:\\Windows\\win.ini", null)]
    [InlineData("c:a.txt", null)]
    [InlineData("a\0.txt", null)]
    [InlineData("", null)]
    [InlineData(".", null)]
    [InlineData("//", null)]
    [InlineData("/srv/data", null)]
    [InlineData("/srv/data/", null)]
    [InlineData("/srv/data2/a.txt", null)]
    [InlineData("/srv/dat", null)]
    public void Paths_ResolveInsideTheFolderOrAreRefused(string path, string? expected)
    {
        Assert.Equal(expected, FolderPath.Resolve(Folder, path));
        Assert.Equal(expected, FolderPath.Resolve(Folder + "/", path));
    }

    [Theory]
    [InlineData("/srv/data/a", true)]
    [InlineData("/srv/data/sub/../a", true)]
    [InlineData("/srv/data", false)]
    [InlineData("/srv/data/", false)]
    [InlineData("/srv/data2/a", false)]
    [InlineData("/srv/data/../data2/a", false)]
    public void Contains_TellsAFullPathStrictlyInside(string full, bool inside) => Assert.Equal(inside, FolderPath.Contains(Folder, full));

    [Theory]
    [InlineData("out/secret.txt", false)]
    [InlineData("out", false)]
    [InlineData("file-link", false)]
    [InlineData("chain/secret.txt", false)]
    [InlineData("loop/x", false)]
    [InlineData("in/a.txt", true)]
    [InlineData("in/new.txt", true)]
    [InlineData("sub/a.txt", true)]
    public void ALinkInsideTheFolder_IsFollowedBeforeTheRuleDecides(string path, bool allowed)
    {
        var root = Directory.CreateTempSubdirectory("folder-links-").FullName;
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
            var outside = Directory.CreateDirectory(Path.Combine(root, "outside")).FullName;
            File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
            Directory.CreateDirectory(Path.Combine(data, "sub"));
            File.WriteAllText(Path.Combine(data, "sub", "a.txt"), "a");
            Directory.CreateSymbolicLink(Path.Combine(data, "out"), "../outside");
            File.CreateSymbolicLink(Path.Combine(data, "file-link"), Path.Combine(outside, "secret.txt"));
            Directory.CreateSymbolicLink(Path.Combine(data, "chain"), "out");
            Directory.CreateSymbolicLink(Path.Combine(data, "loop"), "loop");
            Directory.CreateSymbolicLink(Path.Combine(data, "in"), "sub");

            Assert.Equal(allowed, FolderPath.TryResolve(data, path, out _, out var reason));
            if (!allowed && path != "loop/x") Assert.Contains("symbolic link", reason);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void RefusedPath_IsLoggedWithTheCallerAndAPrintableName()
    {
        using var log = new Engine.Tests.Assets.LogCapture();
        Assert.Null(FolderPath.Resolve(Folder, "../x\0y", "LoadThing"));
        var line = Assert.Single(log.Errors);
        Assert.Contains("LoadThing", line);
        Assert.Contains("../x\\0y", line);
    }
}
