using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using TQ.Utility;

namespace TQ.Render.Scene;

/// <summary>One category of instanced props: one mesh (submesh 0) drawn with one material, and its baked instances.</summary>
public sealed class InstanceObjData
{
    public int objCount;
    public IMeshData? objMesh;
    public Material? objMaterial;
    public Matrix4x4[] objMatrix = [];
    /// <summary>Light-map scale-offset per instance (scale x, scale y, offset x, offset y).</summary>
    public Vector4[] objLightmapUV = [];
    /// <summary>sin(0.1 × world x) per instance.</summary>
    public float[] objWind = [];
    /// <summary>Bounding sphere per instance: centre x, y, z and radius.</summary>
    public Vector4[] objWorldBounds = [];
}

/// <summary>Which instance an entry of the visibility tables stands for: its category and its index inside it.</summary>
public readonly record struct InsObjID(int cataID, int arrayIndex);

/// <summary>
/// The baked categories of a scene's instanced props, in category order. The bake tool writes them as JSON: per
/// category a built-in mesh name, a material (shader, name, colour, keywords) and the per-instance arrays.
/// </summary>
public sealed class InstanceObjInfo
{
    public List<InstanceObjData> objDatas = new();

    public int instanceCount
    {
        get { int n = 0; foreach (var d in objDatas) n += d.objCount; return n; }
    }

    /// <summary>Reads a baked file; a broken file or entry is logged and gives what was read before it.</summary>
    public static InstanceObjInfo FromJson(string json)
    {
        var info = new InstanceObjInfo();
        try
        {
            using var doc = JsonDocument.Parse(json);
            foreach (var c in doc.RootElement.GetProperty("objDatas").EnumerateArray())
            {
                var mesh = BuiltInMesh.Find(c.GetProperty("mesh").GetString() ?? "");
                if (mesh is null) { GameLog.LogError($"InstanceObjInfo: unknown mesh \"{c.GetProperty("mesh").GetString()}\""); continue; }
                var m = c.GetProperty("material");
                var material = new Material(m.GetProperty("shader").GetString() ?? "", m.GetProperty("name").GetString() ?? "");
                if (m.TryGetProperty("color", out var col)) material.SetColor("_Color", ReadColor(col));
                if (m.TryGetProperty("keywords", out var kws))
                    foreach (var k in kws.EnumerateArray()) material.EnableKeyword(k.GetString() ?? "");
                var matrices = c.GetProperty("objMatrix");
                int n = matrices.GetArrayLength();
                var data = new InstanceObjData
                {
                    objCount = n, objMesh = mesh, objMaterial = material,
                    objMatrix = new Matrix4x4[n], objLightmapUV = new Vector4[n], objWind = new float[n], objWorldBounds = new Vector4[n],
                };
                int i = 0;
                foreach (var e in matrices.EnumerateArray()) data.objMatrix[i++] = ReadMatrix(e);
                i = 0;
                foreach (var e in c.GetProperty("objLightmapUV").EnumerateArray()) if (i < n) data.objLightmapUV[i++] = ReadVector(e);
                i = 0;
                foreach (var e in c.GetProperty("objWind").EnumerateArray()) if (i < n) data.objWind[i++] = e.GetSingle();
                i = 0;
                foreach (var e in c.GetProperty("objWorldBounds").EnumerateArray()) if (i < n) data.objWorldBounds[i++] = ReadVector(e);
                info.objDatas.Add(data);
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            GameLog.LogError($"InstanceObjInfo: the baked file is broken after {info.objDatas.Count} categories: {e.Message}");
        }
        return info;
    }

    /// <summary>
    /// The baked file of these categories, as <see cref="FromJson"/> reads it: per category the mesh's name (a built-in
    /// mesh), the material's shader, name, "_Color" and keywords, and the per-instance arrays.
    /// </summary>
    public string ToJson()
    {
        static string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        static string V(Vector4 v) => $"[{F(v.X)},{F(v.Y)},{F(v.Z)},{F(v.W)}]";
        var sb = new System.Text.StringBuilder("{ \"objDatas\": [\n");
        for (int c = 0; c < objDatas.Count; c++)
        {
            var d = objDatas[c];
            var m = d.objMaterial;
            var color = m?.GetColor("_Color") ?? Color.white;
            var keywords = string.Join(",", (m?.shaderKeywords ?? []).Select(k => $"\"{k}\""));
            sb.Append($"  {{ \"mesh\": \"{d.objMesh?.name}\", \"material\": {{ \"shader\": \"{m?.shaderName}\", \"name\": \"{m?.name}\", ");
            sb.Append($"\"color\": {V(new Vector4(color.r, color.g, color.b, color.a))}, \"keywords\": [{keywords}] }},\n");
            var matrices = d.objMatrix.Take(d.objCount).Select(x => "[" + string.Join(",", new[]
            {
                x.M11, x.M12, x.M13, x.M14, x.M21, x.M22, x.M23, x.M24, x.M31, x.M32, x.M33, x.M34, x.M41, x.M42, x.M43, x.M44,
            }.Select(F)) + "]");
            sb.Append($"    \"objMatrix\": [{string.Join(",", matrices)}],\n");
            sb.Append($"    \"objLightmapUV\": [{string.Join(",", d.objLightmapUV.Take(d.objCount).Select(V))}],\n");
            sb.Append($"    \"objWind\": [{string.Join(",", d.objWind.Take(d.objCount).Select(F))}],\n");
            sb.Append($"    \"objWorldBounds\": [{string.Join(",", d.objWorldBounds.Take(d.objCount).Select(V))}] }}");
            sb.Append(c + 1 < objDatas.Count ? ",\n" : "\n");
        }
        return sb.Append("] }\n").ToString();
    }

    static Matrix4x4 ReadMatrix(JsonElement e)
    {
        Span<float> f = stackalloc float[16];
        int i = 0;
        foreach (var x in e.EnumerateArray()) if (i < 16) f[i++] = x.GetSingle();
        return new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
    }

    static Vector4 ReadVector(JsonElement e)
    {
        Span<float> f = stackalloc float[4];
        int i = 0;
        foreach (var x in e.EnumerateArray()) if (i < 4) f[i++] = x.GetSingle();
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    static Color ReadColor(JsonElement e) { var v = ReadVector(e); return new Color(v.X, v.Y, v.Z, v.W); }
}
