using Engine.Assets;
using Engine.Graphics;
using TQ.SceneLoad;

namespace GpuGrass;

/// <summary>One grass pass: its material, and the mask whose red channel at 1 marks the cells that carry it.</summary>
public sealed class GrassPassConfig
{
    public Material? mat;
    public Texture2D? passMap;
}

/// <summary>A patch width and how often it is drawn.</summary>
public struct WidthRandomConfig
{
    public int width;
    public int weight;
}

/// <summary>
/// Grass placement on a map: pass materials with their masks, a height map, weighted random patch widths and texture
/// offsets. A patch grows along its diagonal only over cells of its pass and inside the block it starts in.
/// </summary>
public sealed class GrassData : ScriptableAsset
{
    public const string GrassShader = "KVRN/Scene/Grass_4";

    public int[] mapSize = [0, 0];
    public int[] blockSize = [0, 0];
    public float[] rotation = [0, -45, 0];
    public float YScale = 1;
    public HeightMapData? heightMapConfig;
    public float[]? UVoffset;
    public GrassPassConfig[]? passConfigs;
    public WidthRandomConfig[]? widthPool;
    public int widthWeightSum;

    /// <summary>The random source of the width and offset draws; tests give their own.</summary>
    [NonSerialized] public Random random = Random.Shared;

    public void Init()
    {
        InitWidthPool();
        foreach (var pass in passConfigs ?? [])
            if (pass.mat is not null) pass.mat.shaderName = GrassShader;
    }

    public void InitWidthPool()
    {
        widthWeightSum = 0;
        foreach (var entry in widthPool ?? []) widthWeightSum += entry.weight;
    }

    public bool ShouldDrawGrass(int passIdx, int coordX, int coordY)
    {
        if (passConfigs is null || passIdx < 0 || coordX < 0 || passIdx >= passConfigs.Length || coordY < 0) return false;
        var map = passConfigs[passIdx].passMap;
        if (map is null || coordX >= map.width || coordY >= map.height) return false;
        return map.GetPixel(coordX, coordY).r >= 1;
    }

    public float GetHeight(int coordX, int coordY) => heightMapConfig?.GetHeight(coordX, coordY) ?? 0;

    /// <summary>An offset of <see cref="UVoffset"/> at random; 0 when there are none to choose from.</summary>
    public float RandomUV() => UVoffset is { Length: > 0 } offsets ? offsets[random.Next(offsets.Length)] : 0;

    /// <summary>
    /// A weighted width, cut to what fits in <paramref name="rect"/> from <paramref name="coord"/> and to the run of
    /// drawable cells along the diagonal. A pool whose weights sum to 0 (none drawn) gives width 1.
    /// </summary>
    public int RandomWidth(int passIdx, (int x, int y) coord, RectInt rect)
    {
        int w = 1;
        if (widthWeightSum > 0 && widthPool is not null)
        {
            int r = random.Next(widthWeightSum);
            foreach (var entry in widthPool)
            {
                r -= entry.weight;
                if (r <= 0)
                {
                    w = entry.width;
                    break;
                }
            }
        }
        int limit = Math.Min(Math.Min(rect.x + rect.width - coord.x - 1, rect.y + rect.height - coord.y - 1), w);
        if (limit < 2) return 1;
        for (int i = 1; i < limit; i++)
            if (!ShouldDrawGrass(passIdx, coord.x + i, coord.y + i)) return i;
        return limit - 1;
    }

    public Material[] GetGrassMaterials()
    {
        var passes = passConfigs ?? [];
        var materials = new Material[passes.Length];
        for (int i = 0; i < passes.Length; i++) materials[i] = passes[i].mat!;
        return materials;
    }
}
