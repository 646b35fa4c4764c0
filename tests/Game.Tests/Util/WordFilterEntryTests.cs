using TQ.Utility;

namespace Game.Tests.Util;

public class WordFilterEntryTests
{
    [Fact]
    public void TheScriptsEntries_ReachTheSharedFilter_AndTheCheckReportsAMatch()
    {
        PUtil.InitSentiveWords(["坏蛋", "Ｂ.A.D"]);

        Assert.True(PUtil.CheckSensitiveWord("你是坏 蛋吗"));
        Assert.True(PUtil.CheckSensitiveWord("so bad"));
        Assert.False(PUtil.CheckSensitiveWord("你好"));
        Assert.False(PUtil.CheckSensitiveWord(""));
        Assert.Equal("你是##吗", PUtil.FilterWithChar("你是坏蛋吗", '#', 0, null));
        Assert.Equal("你是**吗", PUtil.FilterWithStr("你是坏蛋吗", "**", 0, null));
    }
}
