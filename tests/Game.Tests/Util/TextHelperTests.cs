using TQ.Utility;

namespace Game.Tests.Util;

public class TextHelperTests
{
    [Fact]
    public void Format_FillsThePlaceholders()
    {
        Assert.Equal("hp 12/30 1.5", PUtil.Format("hp {0}/{1} {2}", 12, 30, 1.5));
        Assert.Equal("none", PUtil.Format("none"));
    }

    [Fact]
    public void Guid_IsADecimalSixtyFourBitNumber()
    {
        var a = PUtil.Guid();

        Assert.True(long.TryParse(a, out _));
        Assert.NotEqual(a, PUtil.Guid());
    }

    [Fact]
    public void ClientIP_IsAnIPv4Address()
    {
        Assert.True(System.Net.IPAddress.TryParse(PUtil.GetClientIP(), out var ip));
        Assert.Equal(System.Net.Sockets.AddressFamily.InterNetwork, ip!.AddressFamily);
    }

    [Fact]
    public void Mapper_CopiesTheMembersOfTheFirstTypeByNameAcrossFieldsAndProperties()
    {
        var source = new Source { level = 7, Name = "hero", secret = "kept out" };
        var target = new Target();

        PUtil.Mapper<Shape, Target>(source, target);

        Assert.Equal(7, target.level);
        Assert.Equal("hero", target.Name);
        Assert.Equal("unset", target.secret);
    }

    [Fact]
    public void Mapper_PassesAFailedWriteToTheCaller()
    {
        Assert.Throws<ArgumentException>(() => PUtil.Mapper<Shape, ReadOnlyTarget>(new Source(), new ReadOnlyTarget()));
    }

    class Shape
    {
        public int level;
        public string Name { get; set; } = "";
    }

    sealed class Source : Shape
    {
        public string? secret;
    }

    sealed class Target
    {
        public int level { get; set; }
        public string? Name = "unset";
        public string? secret = "unset";
    }

    sealed class ReadOnlyTarget
    {
        public int level => 0;
    }
}
