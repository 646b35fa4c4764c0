namespace Framework;

/// <summary>The eight grid directions, clockwise from Up; <see cref="Max"/> is their count and stands for no direction.</summary>
public enum Direction8
{
    Up = 0,
    RightUp = 1,
    Right = 2,
    RightDown = 3,
    Down = 4,
    LeftDown = 5,
    Left = 6,
    LeftUp = 7,
    Max = 8,
}
