using Engine;
using Engine.UI;
using TQ.Panel;

namespace Game.Tests.UI;

/// <summary>The gray state over small objects with an image each: binding, duplicates, switching and graphic-less entries.</summary>
public sealed class GrayStateTests : IDisposable
{
    static readonly Color Red = new(0.9f, 0.1f, 0.1f, 1);

    readonly TestEngine _engine = new();
    readonly CapturedLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
    }

    static Image Element(string name)
    {
        var image = RectTransform.Create(name).gameObject.AddComponent<Image>();
        image.color = Red;
        return image;
    }

    static GameObjectGrayState State(params GameObject[] objects)
    {
        var state = new GameObject("state").AddComponent<GameObjectGrayState>();
        foreach (var go in objects) state.goColorList.Add(new GameObjectGrayState.GameObjectColor { go = go, grayColor = new Color(0.2f, 0.2f, 0.2f, 1) });
        return state;
    }

    int Warnings(string text) => _log.Texts(LogType.Warning).Count(t => t == text);

    [Fact]
    public void ADuplicateEntry_IsClearedWithTheWarning_SoTheObjectKeepsItsNormalColour()
    {
        var image = Element("icon");
        var state = State(image.gameObject, image.gameObject);
        state.isGray = true;
        state.ProcessChange();
        Assert.Equal(GameObjectGrayState.Gray, image.color);
        Assert.Equal(1, Warnings("gameObject icon is already exist"));
        Assert.True(state.goColorList[1] is { go: null, graphic: null, mStart: false });

        state.SetGray(false);

        Assert.Equal(Red, image.color);
    }

    [Fact]
    public void SetGray_TheSameStateTwice_ChangesNothingTheSecondTime_AndATemplateGreyIsReplaced()
    {
        var image = Element("icon");
        var state = State(image.gameObject);
        state.ProcessChange();
        Assert.Equal(GameObjectGrayState.Gray, state.goColorList[0].grayColor);
        Assert.Equal(Red, image.color);

        state.SetGray(true);
        Assert.Equal(GameObjectGrayState.Gray, image.color);
        image.color = Color.blue;
        state.SetGray(true);
        Assert.Equal(Color.blue, image.color);

        state.SetGray(false);
        Assert.Equal(Red, image.color);
    }

    [Fact]
    public void SetGrayBeforeProcessChange_OnlyRecordsTheState_WhichTheLaterProcessingApplies()
    {
        var image = Element("icon");
        var state = State(image.gameObject);
        state.SetGray(true);
        Assert.Equal(Red, image.color);
        state.ProcessChange();
        Assert.Equal(GameObjectGrayState.Gray, image.color);
    }

    [Fact]
    public void AnObjectWithoutAGraphic_IsNamedOnce_AndSkipped_WhileTheOthersGrey()
    {
        var bare = new GameObject("bare");
        var image = Element("icon");
        var state = State(bare, image.gameObject);
        state.ProcessChange();
        state.ProcessChange();
        state.SetGray(true);

        Assert.Equal(1, Warnings("bare need a graphic"));
        Assert.Null(state.goColorList[0].go);
        Assert.Equal(GameObjectGrayState.Gray, image.color);
    }
}
