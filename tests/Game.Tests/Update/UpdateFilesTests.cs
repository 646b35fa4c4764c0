using TQ.Mgr;

namespace Game.Tests.Update;

/// <summary>The shared rules of the update steps: the cache text as the servers expect it, list fields and allowed servers.</summary>
public sealed class UpdateFilesTests
{
    [Theory]
    [InlineData(2026, 12, 31, 15, 7, 9, "20260731030709")]
    [InlineData(2026, 1, 5, 0, 59, 0, "20265905125900")]
    [InlineData(2027, 6, 30, 12, 0, 1, "20270030120001")]
    public void CacheText_IsThePatternAsWritten_MinutesInTheMonthsPlace_AndTheTwelveHourClock(int y, int mo, int d, int h, int mi, int s, string expected)
        => Assert.Equal(expected, UpdateFiles.CacheText(new DateTime(y, mo, d, h, mi, s)));

    [Theory]
    [InlineData("f65e|30\r\nother|1", "f65e")]
    [InlineData("f65e|30\n", "f65e")]
    [InlineData(" f65e |30", " f65e ")]
    [InlineData("f65e", "f65e")]
    [InlineData("\nf65e|1", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void FirstListField_IsTheFirstFieldOfTheFirstLine_Untrimmed(string? text, string expected)
        => Assert.Equal(expected, UpdateFiles.FirstListField(text));

    [Theory]
    [InlineData("https://cdn.example/main/", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("http://localhost/x", true)]
    [InlineData("http://[::1]:9/", true)]
    [InlineData("http://cdn.example/main/", false)]
    [InlineData("http://127.0.0.1.example/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("cdn.example/main", false)]
    [InlineData("", false)]
    public void AllowedServer_IsHttpsOrPlainHttpToLoopback(string address, bool allowed)
        => Assert.Equal(allowed, UpdateFiles.IsAllowedServer(address));
}
