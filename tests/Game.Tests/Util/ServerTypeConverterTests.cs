using Engine;
using TQ.Utility;

namespace Game.Tests.Util;

public class ServerTypeConverterTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 2)]
    [InlineData(8, 3)]
    [InlineData(16, 4)]
    [InlineData(24, 32)]
    [InlineData(25, 32)]
    [InlineData(3, 1)]
    public void KnownCombinations_Convert(int clientCode, int serverCode)
    {
        Assert.True(ServerTypeConverter.Convert2ServerType(clientCode, out var converted));
        Assert.Equal(serverCode, converted);
    }

    [Theory]
    [InlineData(26, "空\t安全\t出生\t")]
    [InlineData(6, "空\t阻挡\t")]
    public void UndefinedCombinations_AreLoggedByNameAndFail(int clientCode, string names)
    {
        using var log = new CapturedLog();

        Assert.False(ServerTypeConverter.Convert2ServerType(clientCode, out _));
        Assert.Contains("未定义组合类型：" + names, log.Texts(LogType.Error));
    }

    [Fact]
    public void Filter_KeepsOnlyBitsOfKnownUseTypes()
    {
        Assert.Equal(26, ServerTypeConverter.FilterServerUseType(26));
        Assert.Equal(24, ServerTypeConverter.FilterServerUseType(25 | 32));
    }
}
