using Game.Tests.UI;
using TQ.Mgr;
using TQ.Panel;
using TQ.Utility;

namespace Game.Tests.Update;

/// <summary>The box a failed start-up update waits on, on the boot's real message box: three labelled buttons, one answer.</summary>
public sealed class UpdateErrorBoxTests : BootUiFixture
{
    [Theory]
    [InlineData(0, UpdateErrorChoice.Retry)]
    [InlineData(1, UpdateErrorChoice.GoOn)]
    [InlineData(2, UpdateErrorChoice.Quit)]
    public void TheBox_ShowsTheFailureInRedWithThreeButtons_AndEndsWithThePressedOnesChoice(int pressed, UpdateErrorChoice expected)
    {
        var box = new UpdateErrorBox();
        var asking = Manager.StartRoutine(box.Ask("1 script file(s) did not arrive (areas.lua)\nsecond line"));
        Engine.Step(3);

        var shown = Assert.Single(Boxes());
        Assert.Equal(UpdateErrorBox.Title, shown.titleLabel!.text);
        Assert.Equal("<color=red>1 script file(s) did not arrive (areas.lua)</color>", shown.contentLabel!.text);
        var grid = shown.btnL!.transform.parent!;
        var buttons = Enumerable.Range(0, grid.childCount).Select(i => grid.GetChild(i).gameObject.GetComponent<UIButton>()!)
            .OrderBy(b => ((global::Engine.UI.RectTransform)b.transform).anchoredPosition.X).ToArray();
        Assert.Equal([ForceSuccessRequest.RetryLabel, UpdateErrorBox.GoOnLabel, ForceSuccessRequest.QuitLabel], buttons.Select(Label));
        Assert.Equal(UpdateErrorChoice.None, box.choice);
        Engine.Step(10);
        Assert.False(asking.IsDone, "the boot holds until a button is pressed");

        buttons[pressed].Click();
        Engine.Step(3);

        Assert.True(asking.IsDone);
        Assert.Equal(expected, box.choice);
        Assert.Empty(Boxes());
    }
}
