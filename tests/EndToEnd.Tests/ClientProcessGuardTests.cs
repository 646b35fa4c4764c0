namespace EndToEnd.Tests;

/// <summary>
/// The wall-clock guard of a client run: it only catches a stuck client, so it follows the run's frames at the
/// slowest rate a loaded machine gives rather than a test's guess, and a run it ends says where it stood.
/// </summary>
public sealed class ClientProcessGuardTests
{
    [Theory]
    // frames at 2 fps and two minutes to start and quit, when that is more than twice the estimate
    [InlineData(60, new[] { "--frames", "3400", "--size", "640x360" }, 1820)]
    [InlineData(120, new[] { "--size", "640x360", "--frames", "600" }, 420)]
    // twice the estimate, when that is more (or when the run names no frames)
    [InlineData(600, new[] { "--frames", "300" }, 1200)]
    [InlineData(90, new[] { "--headless", "--data", "d" }, 180)]
    [InlineData(90, new[] { "--frames", "many" }, 180)]
    [InlineData(90, new[] { "--frames" }, 180)]
    public void TheGuard_FollowsTheFrames_AndNeverFallsBelowTwiceTheEstimate(int estimateSeconds, string[] args, int guardSeconds) =>
        Assert.Equal(TimeSpan.FromSeconds(guardSeconds), ClientProcess.HangGuard(TimeSpan.FromSeconds(estimateSeconds), args));

    [Theory]
    [InlineData("boot\ndemo map: hunt: tap the ground at 376,250\n", "demo map: hunt: tap the ground at 376,250")]
    [InlineData("boot\r\nlogin scene started  \r\n\r\n", "login scene started")]
    [InlineData("", "(nothing)")]
    public void ARunEndedByTheGuard_NamesTheLastLineItReached(string output, string last) =>
        Assert.Equal($"the last line it reached: \"{last}\"", ClientProcess.LastLine(output));
}
