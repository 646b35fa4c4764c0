using System.Numerics;
using Engine.Graphics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Cutting only the tiles around changed boxes gives the mesh a whole new cut would.</summary>
public sealed class CarvingTests : IDisposable
{
    readonly DemoMap _map = new();

    public void Dispose() => _map.Dispose();

    static string Shape(NavMeshData data) => string.Join(";", data.Polys
        .Select(p => $"{p.MinX:F2},{p.MinZ:F2},{p.MaxX:F2},{p.MaxZ:F2},{p.MinY:F2},{p.Area}")
        .Order(StringComparer.Ordinal)) + "|" + data.Links.Length;

    public static TheoryData<string, Bounds[][]> Sequences => new()
    {
        { "one box", [[Box(0, -10, 1)]] },
        { "a box moved along a tile edge", [[Box(0, -10, 1)], [Box(3.2f, -9.6f, 1)]] },
        { "two far apart, then one removed", [[Box(-8, -8, 2), Box(9, 8, 1)], [Box(9, 8, 1)]] },
        { "a box over the wall's end, then none", [[Box(3, 0, 2)], []] },
    };

    static Bounds Box(float x, float z, float half) => Bounds.FromMinMax(new Vector3(x - half, 0, z - half), new Vector3(x + half, 1, z + half));

    [Theory]
    [MemberData(nameof(Sequences))]
    public void LocalCuts_MatchACutOfTheWholeMesh(string what, Bounds[][] steps)
    {
        var sources = _map.Surface.CollectSources();
        var carved = NavMeshBuilder.Build(new NavMeshBuildSettings(), sources);
        foreach (var boxes in steps) carved.Carve(boxes);
        var whole = NavMeshBuilder.Build(new NavMeshBuildSettings(), sources);
        if (steps[^1].Length > 0) whole.Carve(steps[^1]);
        else whole = NavMeshBuilder.Build(new NavMeshBuildSettings(), sources);

        Assert.True(Shape(whole) == Shape(carved), what);
    }
}
