using Game.util;

namespace Game.Tests.Util;

public class FilterHelperTests
{
    static FilterHelper With(params string[] words)
    {
        // A fresh filter per case: the shared one keeps the first list it is given.
        var filter = new FilterHelper();
        filter.InitDictionary(words);
        return filter;
    }

    public static TheoryData<string[], string, char, int, string?, string> CharCases => new()
    {
        { new[] { "bad" }, "a b.a.d!", '*', 0, null, "a******!" },
        { new[] { "bad" }, "this is bad", '*', 0, null, "this is****" },
        { new[] { "bad" }, "ＢＡＤ", '*', 0, null, "***" },
        { new[] { "BAD" }, "BAD bad", '*', 0, null, "*******" },
        { new[] { "ＢＡＤ" }, "a Bad day", '*', 0, null, "a**** day" },
        { new[] { "b.a.d" }, "bad b-a-d", '*', 0, null, "*********" },
        { new[] { "坏 蛋" }, "坏蛋", '#', 0, null, "##" },
        { new[] { "!!!", "" }, "wow!!!", '*', 0, null, "wow!!!" },
        { new[] { "坏蛋" }, "你是坏 蛋吗", '#', 0, null, "你是###吗" },
        { new[] { "ab", "abc" }, "abcd", '*', 0, null, "**cd" },
        { new[] { "bad" }, "tel 12345", '*', 3, null, "tel *****" },
        { new[] { "bad" }, "tel 12345", '*', 3, "N", "tel N" },
        { new[] { "bad" }, "tel 12", '*', 3, null, "tel 12" },
        { new[] { "bad" }, "7", '*', 1, null, "7" },
        { new[] { "bad" }, "12 bad 34", '*', 2, "[n]", "[n]**** [n]" },
        { new[] { "bad" }, "１２３", '*', 3, null, "***" },
        { new[] { "bad" }, "", '*', 3, null, "" },
    };

    [Theory]
    [MemberData(nameof(CharCases))]
    public void FilterWithChar_Masks(string[] words, string source, char mask, int filterNum, string? numReplace, string expected)
    {
        Assert.Equal(expected, With(words).FilterWithChar(source, mask, filterNum, numReplace));
    }

    public static TheoryData<string[], string, string?, int, string?, string> StrCases => new()
    {
        { new[] { "ab", "abc" }, "abcd", "#", 0, null, "#cd" },
        { new[] { "zzz" }, "call 13812345678", "*", 6, "[num]", "call [num]" },
        { new[] { "zzz" }, "call 13812345678", "*", 12, "[num]", "call 13812345678" },
        { new[] { "zzz" }, "call 13812345678", "*", 6, null, "call *" },
        { new[] { "bad" }, "a bad 123 bad", "<x>", 3, "<n>", "a<x> <n><x>" },
        { new[] { "bad", "evil" }, "bad and evil", "", 0, null, " and" },
        { new[] { "bad" }, "ba d", "*", 0, null, "*" },
    };

    [Theory]
    [MemberData(nameof(StrCases))]
    public void FilterWithStr_ReplacesWholeMatches(string[] words, string source, string? replace, int filterNum, string? numReplace, string expected)
    {
        Assert.Equal(expected, With(words).FilterWithStr(source, replace, filterNum, numReplace));
    }

    [Fact]
    public void MissingTexts_DoNotFail()
    {
        var filter = With("bad");
        Assert.Equal("", filter.FilterWithChar(null, '*', 0, null));
        Assert.Equal("", filter.FilterWithStr(null, "*", 0, null));
        Assert.Equal("a c", filter.FilterWithStr("a bad c", null, 0, null));
    }

    [Fact]
    public void BeforeTheDictionary_OnlyDigitRunsAreMasked()
    {
        var filter = new FilterHelper();
        Assert.Equal("bad ****", filter.FilterWithChar("bad 1234", '*', 2, null));
        filter.InitDictionary(new[] { "bad" });
        Assert.Equal("*** 1234", filter.FilterWithChar("bad 1234", '*', 0, null));
    }

    [Fact]
    public void SecondInit_KeepsTheFirstList()
    {
        var filter = With("bad");
        filter.InitDictionary(new[] { "good" });
        Assert.Equal("***good", filter.FilterWithChar("badgood", '*', 0, null));
    }

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    /// <summary>The one-pass scan finds, at every position, what the trie walk from that position finds.</summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void Scan_AgreesWithTheTrieWalkAtEveryPosition(int seed)
    {
        var random = new Random(seed);
        const string alphabet = "abc. 1坏";
        string Text(int length) => new(Enumerable.Range(0, length).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
        var words = Enumerable.Range(0, 6).Select(_ => Text(random.Next(1, 5))).ToArray();
        var filter = With(words);
        var text = Text(300);

        var expected = new char[text.Length];
        for (int index = 0; index < text.Length;)
        {
            int n = filter.Check(FilterHelper.ToDBC(text), index);
            expected[index] = n > 0 ? '*' : text[index];
            for (int k = 1; k < n; k++) expected[index + k] = '*';
            index += n > 0 ? n : 1;
        }
        Assert.Equal(new string(expected), filter.FilterWithChar(text, '*', 0, null));
    }

    [Theory]
    [InlineData("12345", 0, 3, 4)]
    [InlineData("12345", 0, 6, 0)]
    [InlineData("1a", 0, 1, 0)]
    [InlineData("5", 0, 0, 0)]
    [InlineData("x99", 1, 2, 1)]
    public void CheckNumberSeq_MeasuresTheRun(string text, int cursor, int filterNum, int expected)
    {
        Assert.Equal(expected, FilterHelper.CheckNumberSeq(text, cursor, filterNum));
    }

    [Fact]
    public void ToDBC_FoldsFullWidthFormsAndCase()
    {
        Assert.Equal("ab! 1z", FilterHelper.ToDBC("ＡＢ！\u3000１Ｚ"));
        Assert.True(FilterHelper.checkSpecialSym('.'));
        Assert.False(FilterHelper.checkSpecialSym('中'));
        Assert.True(FilterHelper.isCHS('\u9FA5'));
        Assert.False(FilterHelper.isCHS('\u9FA6'));
    }

    [Fact]
    public void ReplaceString_ShiftsLaterReplacements()
    {
        var nodes = new List<FilterHelper.RNode> { new(0, 1, 0), new(2, 3, 1) };
        Assert.Equal("WORD-N", FilterHelper.replaceString("a-bcd".ToCharArray(), nodes, "WORD", "N"));
    }
}
