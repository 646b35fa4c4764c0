namespace TQ.FwGame;

/// <summary>Where <c>PUtil.SetAnchorPosition</c> pins a rectangle in its parent: the centre, an edge or a corner.</summary>
public enum AnchorType
{
    Center = 0,
    Left = 1,
    Top = 2,
    Right = 3,
    Bottom = 4,
    LeftTop = 5,
    RightTop = 6,
    RightBottom = 7,
    LeftBottom = 8,
}
