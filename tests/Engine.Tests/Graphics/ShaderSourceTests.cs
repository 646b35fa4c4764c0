using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>Keyword defines go after the "#version" line, and line numbers of messages still match the source.</summary>
public sealed class ShaderSourceTests
{
    [Fact]
    public void SourceWithVersion_KeepsItFirst_AndNumbersTheNextLineTwo()
    {
        var text = ShaderProgram.WithDefines("#version 330 core\nvoid main() {}\n", ["A", "B"]);
        Assert.Equal("#version 330 core\n#define A 1\n#define B 1\n#line 2\nvoid main() {}\n", text);
    }

    [Fact]
    public void SourceWithoutVersion_Gets330()
    {
        var text = ShaderProgram.WithDefines("void main() {}", []);
        Assert.Equal("#version 330\n#line 1\nvoid main() {}", text);
    }
}
