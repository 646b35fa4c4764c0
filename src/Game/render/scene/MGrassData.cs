using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Utility;

namespace TQ.Render.Scene;

/// <summary>One cell of the grass grid: id 0 = no grass; the tuft's world position (and a fourth value), colour and shader attribute.</summary>
public struct GrassConfig
{
    public int id;
    public Vector4 pos;
    public Color color;
    public Vector4 Attribute;
}

/// <summary>
/// The baked grass grid: 256 × 256 one-unit cells, entry index = cell x × 256 + cell z, with the grass mesh and the
/// indirect path's material. The bake tool writes only the cells with grass; the rest read as id 0.
/// </summary>
public sealed class MGrassData
{
    public const int GridSize = 256;

    public Material? GrassMat;
    public IMeshData? GrassMesh;
    public List<GrassConfig> grassList = new();

    public static int IndexOf(int x, int z) => x * GridSize + z;

    /// <summary>
    /// Reads a baked file: {"cells": [[x, z, id, px, py, pz, pw, r, g, b, a, ax, ay, az, aw], ...]}. Cells outside the
    /// grid or short rows are logged and skipped.
    /// </summary>
    public static MGrassData FromJson(string json)
    {
        var data = new MGrassData();
        var cells = new GrassConfig[GridSize * GridSize];
        int skipped = 0;
        try
        {
            using var doc = JsonDocument.Parse(json);
            Span<float> f = stackalloc float[15];
            foreach (var row in doc.RootElement.GetProperty("cells").EnumerateArray())
            {
                int n = 0;
                foreach (var v in row.EnumerateArray()) if (n < 15) f[n++] = v.GetSingle();
                int x = (int)f[0], z = (int)f[1];
                if (n < 15 || x < 0 || z < 0 || x >= GridSize || z >= GridSize) { skipped++; continue; }
                cells[IndexOf(x, z)] = new GrassConfig
                {
                    id = (int)f[2], pos = new Vector4(f[3], f[4], f[5], f[6]), color = new Color(f[7], f[8], f[9], f[10]),
                    Attribute = new Vector4(f[11], f[12], f[13], f[14]),
                };
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            GameLog.LogError("MGrassData: the baked file is broken: " + e.Message);
        }
        if (skipped > 0) GameLog.LogWarning($"MGrassData: {skipped} cells outside the grid or incomplete were skipped");
        data.grassList.AddRange(cells);
        return data;
    }
}
