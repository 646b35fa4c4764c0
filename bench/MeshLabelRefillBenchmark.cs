using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TQ.Widgets;

namespace Bench;

/// <summary>
/// Refilling 500 mesh labels of 12 characters each, as one frame where every label's colour changed: the labels'
/// own fill (arrays shared per length, copied into each label's mesh) against its baseline, the same quads built
/// into fresh arrays for every label and handed to its mesh. A warm refill allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class MeshLabelRefillBenchmark
{
    const int Labels = 500;
    const string Text = "技能1 未解锁 Lv 12";
    EngineLoop? _loop;
    string _root = "";
    GlyphAtlas? _atlas;
    readonly List<CSLabel> _labels = new();
    int _tick;

    static byte[] FontFile(string file)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "fonts", file);
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        throw new FileNotFoundException(file);
    }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "label-bench", Guid.NewGuid().ToString("N"));
        _loop = BenchEngine.Create(_root);
        _atlas = new GlyphAtlas("droid", FontFile("DroidSansFallbackFull.ttf"), 24, 512, 2048, FontFile("DejaVuSans.ttf"));
        for (int i = 0; i < Labels; i++)
        {
            var label = new GameObject("label " + i).AddComponent<CSLabel>();
            label.font = _atlas;
            label.fontSize = 24;
            label.text = Text[..12];
            label.Fill();
            _labels.Add(label);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark]
    public int RefillEveryLabel()
    {
        var color = (++_tick & 1) == 0 ? Color.white : Color.red;
        int vertices = 0;
        foreach (var label in _labels)
        {
            label.color = color;
            label.Fill();
            vertices += 48;
        }
        return vertices;
    }

    /// <summary>The same quads from the same glyph records, into arrays made for each label each time.</summary>
    [Benchmark(Baseline = true)]
    public int Baseline_FreshArraysPerLabel()
    {
        var color = (++_tick & 1) == 0 ? Color.white : Color.red;
        int vertices = 0;
        foreach (var label in _labels)
        {
            var glyphs = label.infoList!;
            int n = glyphs.Count;
            var verts = new Vector3[4 * n];
            var uvs = new Vector2[4 * n];
            var colors = new Color[4 * n];
            var triangles = new int[6 * n];
            float pen = -label.rowWidths![0] * 0.5f;
            for (int c = 0; c < n; c++)
            {
                var g = glyphs[c];
                int v = 4 * c, t = 6 * c;
                verts[v] = new(pen + g.minX, g.maxY, 0); verts[v + 1] = new(pen + g.minX, g.minY, 0);
                verts[v + 2] = new(pen + g.maxX, g.minY, 0); verts[v + 3] = new(pen + g.maxX, g.maxY, 0);
                uvs[v] = g.uvTopLeft; uvs[v + 1] = g.uvBottomLeft; uvs[v + 2] = g.uvBottomRight; uvs[v + 3] = g.uvTopRight;
                colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = color;
                triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
                triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
                pen += g.advance;
            }
            var mesh = (Engine.Assets.Mesh)label.GetComponent<MeshFilter>()!.sharedMesh!;
            mesh.vertices = verts;
            mesh.colors = colors;
            mesh.uv = uvs;
            mesh.SetTriangles(triangles, 0);
            vertices += verts.Length;
        }
        return vertices;
    }
}
