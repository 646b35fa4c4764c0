using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;

namespace TQ.SceneLoad;

/// <summary>
/// A block of ground on the "Ground" layer whose mesh carries texture coordinates of one 256th per unit; its
/// material reads the map size, height scale and offset ("_MapSize") and the block's coordinate ("_Offset").
/// </summary>
public sealed class TerrainMesh
{
    public const float UvPerUnit = 0.00390625f;

    GameObject? terrain;
    Mesh? mesh;
    readonly TerrainData data;
    readonly Vector2Int blockSize;
    Vector3 terrainPos;
    Vector3[] verts = [];
    int[] tris = [];
    Material? curMat;
    Vector4 _Offset = Vector4.One;
    Vector4 MapSize = Vector4.Zero;

    public TerrainMesh(TerrainData data, Vector2Int blockSize)
    {
        this.data = data;
        this.blockSize = blockSize;
    }

    public Mesh? Mesh => mesh;

    public void InitMesh(Vector2Int coord, GameObject go)
    {
        terrain = go;
        int ground = LayerNames.NameToLayer("Ground");
        if (ground >= 0) go.layer = ground;
        terrainPos = new Vector3(coord.x, 0, coord.y);
        go.transform.position = terrainPos;
        var filter = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        var renderer = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        int w = blockSize.x, h = blockSize.y;
        verts = new Vector3[(w + 1) * (h + 1)];
        var uv = new Vector2[verts.Length];
        for (int x = 0; x <= w; x++)
            for (int z = 0; z <= h; z++)
            {
                int i = x * (h + 1) + z;
                verts[i] = new Vector3(x, 0, z);
                uv[i] = new Vector2(x * UvPerUnit, z * UvPerUnit);
            }
        tris = new int[w * h * 6];
        int t = 0;
        for (int x = 0; x < w; x++)
            for (int z = 0; z < h; z++)
            {
                int d = x * (h + 1) + z, e = (x + 1) * (h + 1) + z;
                tris[t++] = d; tris[t++] = e + 1; tris[t++] = e;
                tris[t++] = d; tris[t++] = d + 1; tris[t++] = e + 1;
            }
        mesh = new Mesh("TerrainMesh") { vertices = verts, uv = uv, triangles = tris };
        mesh.RecalculateBounds();
        filter.sharedMesh = mesh;
        renderer.sharedMaterial = data.mat;
        curMat = data.mat;
        MapSize = new Vector4(data.mapSize.x, data.mapSize.y, data.heightMapData?.heightScale ?? 0, data.heightMapData?.heightOffset ?? 0);
        curMat?.SetVector("_MapSize", MapSize);
    }

    public void RefreshMesh(Vector2Int coord)
    {
        terrainPos = new Vector3(coord.x, 0, coord.y);
        if (terrain.IsAlive()) terrain!.transform.position = terrainPos;
        _Offset = new Vector4(coord.x, coord.y, _Offset.Z, _Offset.W);
        curMat?.SetVector("_Offset", _Offset);
    }
}
