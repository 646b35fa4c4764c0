using Game.util;

namespace Game.Tests.Util;

public class AllocatedArrayTests
{
    sealed class Probe;

    [Fact]
    public void Get_HandsOutOnlyArraysOfTheExactLength()
    {
        var sixteen = new Probe[16];
        AllocatedArray<Probe>.Return(sixteen);
        var eight = AllocatedArray<Probe>.Get(8);
        Assert.Equal(8, eight.Length);

        AllocatedArray<Probe>.Return(eight);
        Assert.Same(eight, AllocatedArray<Probe>.Get(8));
        Assert.Same(sixteen, AllocatedArray<Probe>.Get(16));
    }

    [Fact]
    public void Get_ReturnsArraysLastInFirstOut()
    {
        var first = new Probe[5];
        var second = new Probe[5];
        AllocatedArray<Probe>.Return(first);
        AllocatedArray<Probe>.Return(second);
        Assert.Same(second, AllocatedArray<Probe>.Get(5));
        Assert.Same(first, AllocatedArray<Probe>.Get(5));
        Assert.NotSame(first, AllocatedArray<Probe>.Get(5));
    }
}

public class SpeedStringTests
{
    [Theory]
    [InlineData(-305, "-305")]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(10, "10")]
    [InlineData(100, "100")]
    [InlineData(int.MaxValue, "2147483647")]
    [InlineData(int.MinValue, "-2147483648")]
    public void AppendInt_WritesDecimalDigits(int value, string expected)
    {
        var s = new SpeedString(32);
        s.Clear();
        s.Append("x");
        s.Append(value);
        Assert.Equal("x" + expected, s.string_builder.ToString());
    }

    [Fact]
    public void ToCharArray_WritesAtTheGivenIndex()
    {
        var buffer = new char[6];
        Assert.Equal(3u, SpeedString.ToCharArray(100, buffer, 2));
        Assert.Equal("100", new string(buffer, 2, 3));
        Assert.Equal(10u, SpeedString.ToCharArray(uint.MaxValue, new char[10], 0));
    }

    [Fact]
    public void Append_BeyondCapacity_Fails()
    {
        var s = new SpeedString(4);
        s.Clear();
        s.Append(1234);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Append(5));
    }

    [Fact]
    public void Clear_EmptiesTheText()
    {
        var s = new SpeedString(8);
        s.Append(42);
        s.Clear();
        s.Append(7);
        Assert.Equal("7", s.string_builder.ToString());
        Assert.Equal("", s.string_base);
    }
}

public class CSStringBuilderTests
{
    [Fact]
    public void ClearAppendToString_GivesOnlyTheNewText()
    {
        CSStringBuilder.Clear();
        CSStringBuilder.Append("earlier text");
        CSStringBuilder.Clear();
        CSStringBuilder.Append("not of type: ", typeof(int).ToString());
        Assert.Equal("not of type: System.Int32", CSStringBuilder.ToString());
    }

    [Fact]
    public void Append_ObjectsAndManyStrings()
    {
        CSStringBuilder.Clear();
        CSStringBuilder.Append(new object?[] { 1, null, "a", 2.5 });
        CSStringBuilder.Append((object?[]?)null);
        CSStringBuilder.Append("b", "c", "d", "e", "f", "g");
        Assert.Equal("1a2.5bcdefg", CSStringBuilder.ToString());
    }
}

public class DictionaryWrapTests
{
    [Fact]
    public void Add_OfPresentKey_ReplacesInPlace()
    {
        var d = new DictionaryWrap<int, string>();
        d.Add(3, "a");
        d.Add(1, "b");
        d.Add(3, "c");
        Assert.Equal(new[] { 3, 1 }, d.keys);
        Assert.Equal("c", d.Get(3));
        Assert.True(d.ContainsKey(1));
        Assert.False(d.ContainsKey(2));
    }

    [Fact]
    public void Get_MissingKey_FailsWithTheKeyInTheMessage()
    {
        var d = new DictionaryWrap<int, string>();
        var e = Assert.Throws<KeyNotFoundException>(() => d.Get(9));
        Assert.Equal("Dictionary does not contain key: 9\n", e.Message);
    }
}
