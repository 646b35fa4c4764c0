using TQ;

namespace Game.Tests.Core;

public sealed class ShowFPSCommandTests : FrameworkFixture
{
    [Fact]
    public void Zero_BeforeAnyOverlay_MakesNone()
    {
        App.SendMessageCommand("showFPS", 0);
        Assert.Null(ShowFPSCommand.Counter);
    }

    [Fact]
    public void Sequence_TwoThenOneThenZero()
    {
        App.SendMessageCommand("showFPS", 2);
        var counter = ShowFPSCommand.Counter!;
        Assert.Equal((26, 20, true, true, true, true, true), (counter.warningLevel, counter.criticalLevel, counter.showManagedHeap, counter.enabled, counter.showFps, counter.showMemory, counter.showDevice));

        App.SendMessageCommand("showFPS", "1");
        Assert.Same(counter, ShowFPSCommand.Counter);
        Assert.Equal((true, false), (counter.enabled, counter.showDevice));

        App.SendMessageCommand("showFPS", 0L);
        Assert.False(counter.enabled);
    }

    [Theory]
    [InlineData(60f, FpsLevel.Normal)]
    [InlineData(26f, FpsLevel.Normal)]
    [InlineData(25.9f, FpsLevel.Warning)]
    [InlineData(20f, FpsLevel.Warning)]
    [InlineData(19.9f, FpsLevel.Critical)]
    public void Grade_UsesTheWarningAndCriticalLevels(float fps, FpsLevel level)
    {
        App.SendMessageCommand("showFPS", 1);
        Assert.Equal(level, ShowFPSCommand.Counter!.Grade(fps));
    }

    [Fact]
    public void Counter_MeasuresFramesOverHalfSecondWindows()
    {
        App.SendMessageCommand("showFPS", 1);
        Engine.Step(30, 1f / 30f);
        Assert.InRange(ShowFPSCommand.Counter!.fps, 29f, 31f);
        Assert.Equal(FpsLevel.Normal, ShowFPSCommand.Counter.level);
        Engine.Step(12, 1f / 15f);
        Assert.Equal(FpsLevel.Critical, ShowFPSCommand.Counter.level);
    }

    [Fact]
    public void Overlay_ShowsTheReadoutsInTheLevelsColour_AndHidesWhenSwitchedOff()
    {
        App.SendMessageCommand("showFPS", 2);
        Engine.Step(12, 1f / 15f);
        var counter = ShowFPSCommand.Counter!;
        var label = counter.GetComponentInChildren<Engine.UI.Text>()!;
        Assert.StartsWith("FPS 15.0\nMem ", counter.readout);
        Assert.Contains(global::Engine.App.system.operatingSystem, counter.readout);
        Assert.Equal(global::Engine.Color.red, label.color);

        App.SendMessageCommand("showFPS", 1);
        Engine.Step(30, 1f / 60f);
        Assert.Equal(2, counter.readout.Split('\n').Length);
        Assert.Equal(global::Engine.Color.green, label.color);

        App.SendMessageCommand("showFPS", 0);
        Assert.False(label.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData(null)]
    public void UnreadableBody_CountsAsZero(string? body)
    {
        App.SendMessageCommand("showFPS", body);
        Assert.Null(ShowFPSCommand.Counter);
    }
}
