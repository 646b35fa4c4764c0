using System.Numerics;
using Engine;
using Framework;

namespace Game.Tests.Paths;

public sealed class DirectionTests
{
    [Fact]
    public void Offsets_RunClockwiseFromUp_AndEveryOtherValueIsZero()
    {
        Vector2Int[] expected = [new(0, 1), new(1, 1), new(1, 0), new(1, -1), new(0, -1), new(-1, -1), new(-1, 0), new(-1, 1)];
        for (int d = 0; d < 8; d++) Assert.Equal(expected[d], Direction8Utility.GetDirectionOffset((Direction8)d));
        Assert.Equal(Vector2Int.zero, Direction8Utility.GetDirectionOffset(Direction8.Max));
        Assert.Equal(Vector2Int.zero, Direction8Utility.GetDirectionOffset((Direction8)(-1)));
    }

    [Theory]
    [InlineData(1f, 0.5f, Direction8.RightUp)]
    [InlineData(1f, 0.3f, Direction8.Right)]
    [InlineData(0f, 0f, Direction8.Right)]
    [InlineData(0f, 1f, Direction8.Up)]
    [InlineData(-1f, 0.1f, Direction8.Left)]
    [InlineData(-1f, -0.1f, Direction8.Left)]
    [InlineData(1f, -0.3f, Direction8.Right)]
    [InlineData(1f, -0.5f, Direction8.RightDown)]
    [InlineData(-1f, -1f, Direction8.LeftDown)]
    public void DirectionByOffset_CoversTwentyTwoAndAHalfDegreesEachSide(float x, float y, Direction8 expected) =>
        Assert.Equal(expected, Direction8Utility.GetDirectionByOffset(x, y));

    [Theory]
    [InlineData(-30f, Direction8.RightDown)]
    [InlineData(0f, Direction8.Right)]
    [InlineData(44.9f, Direction8.Right)]
    [InlineData(45f, Direction8.RightUp)]
    [InlineData(100f, Direction8.Up)]
    [InlineData(720f + 200f, Direction8.Left)]
    [InlineData(-360f * 3 - 100f, Direction8.LeftDown)]
    [InlineData(float.PositiveInfinity, Direction8.RightDown)]
    public void DirectionByAngle_UsesSectorsFromRightWithoutShift(float angle, Direction8 expected) =>
        Assert.Equal(expected, Direction8Utility.GetDirectionByAngle(angle));

    [Theory]
    [InlineData(Direction8.Up, Direction8.Down, false, 0f)]
    [InlineData(Direction8.RightUp, Direction8.LeftDown, true, 45f)]
    [InlineData(Direction8.Right, Direction8.Left, false, 90f)]
    [InlineData(Direction8.RightDown, Direction8.LeftUp, true, 135f)]
    [InlineData(Direction8.Down, Direction8.Up, false, 180f)]
    [InlineData(Direction8.LeftDown, Direction8.RightUp, true, 225f)]
    [InlineData(Direction8.Left, Direction8.Right, false, 270f)]
    [InlineData(Direction8.LeftUp, Direction8.RightDown, true, 315f)]
    [InlineData(Direction8.Max, Direction8.Max, true, 0f)]
    [InlineData((Direction8)9, Direction8.Max, true, 0f)]
    [InlineData((Direction8)(-1), Direction8.Max, true, 0f)]
    public void Opposite_Diagonal_AndClockwiseAngle(Direction8 d, Direction8 opposite, bool diagonal, float angle)
    {
        Assert.Equal(opposite, Direction8Utility.GetOppositeDirection(d));
        Assert.Equal(diagonal, Direction8Utility.IsDiagonal(d));
        Assert.Equal(angle, Direction8Utility.GetAngleByDirection(d));
    }

    [Fact]
    public void PointByDirection_LiesOnTheUnitSquareSideOfTheDirection()
    {
        for (int d = 0; d < 8; d++)
        {
            var offset = Direction8Utility.GetDirectionOffset((Direction8)d);
            var expected = new Vector2(0.5f + offset.x * 0.5f, 0.5f + offset.y * 0.5f);
            Assert.Equal(expected, Direction8Utility.GetPointByDirection((Direction8)d));
        }
        Assert.Equal(Vector2.Zero, Direction8Utility.GetPointByDirection(Direction8.Max));
    }
}
