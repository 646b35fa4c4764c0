namespace Engine.UI;

/// <summary>Padding on the four sides of a box, in canvas units.</summary>
public sealed class RectOffset(int left = 0, int right = 0, int top = 0, int bottom = 0)
{
    public int left { get; set; } = left;
    public int right { get; set; } = right;
    public int top { get; set; } = top;
    public int bottom { get; set; } = bottom;
    public int horizontal => left + right;
    public int vertical => top + bottom;
}
