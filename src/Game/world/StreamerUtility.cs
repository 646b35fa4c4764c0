namespace TQ.Mgr;

/// <summary>The tile key of a grid cell.</summary>
public static class StreamerUtility
{
    public static readonly object[] nullObjects = [];

    /// <summary>(x shifted left by 12) OR (z AND 0xfff); y is not part of the key.</summary>
    public static int GetPosID(int x, int y, int z) => (x << 12) | (z & 0xfff);
}
