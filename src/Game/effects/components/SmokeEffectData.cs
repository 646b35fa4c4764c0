using System.Numerics;
using Engine;

/// <summary>Smoke puffs laid out on a grid of cells, stored as a data asset (read by no behaviour of the client).</summary>
public sealed class SmokeEffectData
{
    public Vector2Int mapSize;
    public Vector2Int blockSize;
    public Vector2Int stepSize;
    public SmokeStruct[] smokeList = [];
}

/// <summary>The smoke puffs of one grid cell.</summary>
public sealed class SmokeStruct
{
    public int cellIndex;
    public List<SmokeData> smokeList = new();
}

/// <summary>One smoke puff: where, how large, what colour.</summary>
public sealed class SmokeData
{
    public Vector3 pos;
    public float scale;
    public Color color;
}
