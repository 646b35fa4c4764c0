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
