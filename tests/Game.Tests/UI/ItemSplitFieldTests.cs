using Engine;
using TQ.Panel;

namespace Game.Tests.UI;

/// <summary>The quantity field: typing through its validation, and the plus and minus steps.</summary>
public sealed class ItemSplitFieldTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static UIItemSplitField Field(string text)
    {
        var field = new GameObject("split").AddComponent<UIItemSplitField>();
        field.text = text;
        return field;
    }

    [Theory]
    [InlineData("2", "5", "20")]      // past the maximum: the maximum, and the "5" is refused
    [InlineData("2", "0", "20")]
    [InlineData("", "0", "")]         // no leading zero
    [InlineData("", "7a", "7")]       // digits only
    [InlineData("1", "55", "20")]     // the clamp holds for the rest of the typing
    [InlineData("2147483647", "1", "2147483647")]   // past a 32-bit integer: refused
    public void Typing_IsValidatedAgainstTheMaximum(string start, string typed, string expected)
    {
        var field = Field(start);
        field.Append(typed);
        Assert.Equal(expected, field.text);
    }

    [Theory]
    [InlineData("20", true, "20")]
    [InlineData("19", true, "20")]
    [InlineData("1", false, "1")]
    [InlineData("2", false, "1")]
    [InlineData("x", true, "x")]      // not a number: no step
    [InlineData("99999999999", false, "99999999999")]
    public void Steps_StayWithinOneToTheMaximum(string start, bool add, string expected)
    {
        var field = Field(start);
        if (add) field.Add(); else field.Minus();
        Assert.Equal(expected, field.text);
    }
}

/// <summary>An object scaled by a UI rectangle's size.</summary>
public sealed class AdjustScaleBySizeDeltaTests : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void FollowsTheRectangle_AndLogsAMissingTargetOncePerLoss()
    {
        using var log = new CapturedLog();
        var rect = new GameObject("rect").AddComponent<Engine.UI.RectTransform>();
        rect.sizeDelta = new System.Numerics.Vector2(100, 40);
        var adjust = new GameObject("model").AddComponent<AdjustScaleBySizeDelta>();
        adjust.target = rect;
        adjust.proportion = new System.Numerics.Vector2(0.01f, 0.02f);
        _engine.Step(1);
        var scale = adjust.transform.localScale;
        Assert.Equal((1f, 1f, 0.8f), (MathF.Round(scale.X, 4), scale.Y, MathF.Round(scale.Z, 4)));
        rect.sizeDelta = new System.Numerics.Vector2(200, 40);
        _engine.Step(1);
        Assert.Equal(2f, adjust.transform.localScale.X, 4);
        adjust.target = null;
        _engine.Step(5);
        Assert.Single(log.Texts(LogType.Info), t => t.Contains("Target 为空！！！"));
    }
}
