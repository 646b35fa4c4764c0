using System.Numerics;
using Engine;

namespace Framework;

/// <summary>
/// Offsets, opposites, angles and unit-square points of the eight directions. Offsets and the two "by" lookups
/// use x to the right and y up, counter-clockwise from Right; <see cref="GetAngleByDirection"/> counts clockwise from Up.
/// </summary>
public static class Direction8Utility
{
    const float RadToDeg = 57.29578f;

    public static Vector2Int GetDirectionOffset(Direction8 direction) => direction switch
    {
        Direction8.Up => new(0, 1),
        Direction8.RightUp => new(1, 1),
        Direction8.Right => new(1, 0),
        Direction8.RightDown => new(1, -1),
        Direction8.Down => new(0, -1),
        Direction8.LeftDown => new(-1, -1),
        Direction8.Left => new(-1, 0),
        Direction8.LeftUp => new(-1, 1),
        _ => Vector2Int.zero,
    };

    public static bool IsDiagonal(Direction8 direction) =>
        direction is not (Direction8.Up or Direction8.Right or Direction8.Down or Direction8.Left);

    public static Direction8 GetOppositeDirection(Direction8 direction)
    {
        if (direction < Direction8.Up || direction >= Direction8.Max) return Direction8.Max;
        return (int)direction < 4 ? direction + 4 : direction - 4;
    }

    /// <summary>The direction whose heading lies within 22.5° of the offset (x, y); (0, 0) gives Right.</summary>
    public static Direction8 GetDirectionByOffset(float x, float y)
    {
        float a = MathF.Atan2(y, x) * RadToDeg + 22.5f;
        if (a < 0) a += 360;
        else if (a >= 360) a -= 360;
        return BySector(a);
    }

    /// <summary>The direction of the 45° sector that holds the angle (degrees, counter-clockwise from Right, [0, 45) is Right).</summary>
    public static Direction8 GetDirectionByAngle(float angle)
    {
        // The remainder equals repeated adding or subtracting of 360 and cannot spin on an infinite angle.
        float a = angle % 360;
        if (a < 0) a += 360;
        return BySector(a);
    }

    static Direction8 BySector(float a)
    {
        if (a >= 0 && a < 45) return Direction8.Right;
        if (a >= 45 && a < 90) return Direction8.RightUp;
        if (a >= 90 && a < 135) return Direction8.Up;
        if (a >= 135 && a < 180) return Direction8.LeftUp;
        if (a >= 180 && a < 225) return Direction8.Left;
        if (a >= 225 && a < 270) return Direction8.LeftDown;
        if (a >= 270 && a < 315) return Direction8.Down;
        return Direction8.RightDown;
    }

    /// <summary>Degrees clockwise from Up: RightUp 45 … LeftUp 315; Up and any other value 0.</summary>
    public static float GetAngleByDirection(Direction8 direction) => direction switch
    {
        Direction8.RightUp => 45,
        Direction8.Right => 90,
        Direction8.RightDown => 135,
        Direction8.Down => 180,
        Direction8.LeftDown => 225,
        Direction8.Left => 270,
        Direction8.LeftUp => 315,
        _ => 0,
    };

    /// <summary>The point of the unit square on the side of the direction; any other value (0, 0).</summary>
    public static Vector2 GetPointByDirection(Direction8 direction) => direction switch
    {
        Direction8.Up => new(0.5f, 1),
        Direction8.RightUp => new(1, 1),
        Direction8.Right => new(1, 0.5f),
        Direction8.RightDown => new(1, 0),
        Direction8.Down => new(0.5f, 0),
        Direction8.LeftDown => new(0, 0),
        Direction8.Left => new(0, 0.5f),
        Direction8.LeftUp => new(0, 1),
        _ => Vector2.Zero,
    };
}
