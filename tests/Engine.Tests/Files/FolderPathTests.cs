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
