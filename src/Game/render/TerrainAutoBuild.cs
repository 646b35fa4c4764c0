using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Render;

/// <summary>
/// The terrain object's link to the terrain shader: publishes the height texture and its parameters as global shader
/// values, and switches its material's height map on ("_HEIGHT_MAP_ON"). With <see cref="gridSize"/> set and no mesh on the object, it builds the flat grid the shader displaces:
/// gridSize x gridSize posts one unit apart, centred on the object.
/// </summary>
public class TerrainAutoBuild : Script
{
    public Texture2D? heightMap;
    public Vector4 heightParams = new(0, 4.1f, 0, 0);
    public int gridSize;
    /// <summary>The terrain's material, taken from its renderer at start.</summary>
    [NonSerialized] public Material? mat;

    public const string HeightMapOn = "_HEIGHT_MAP_ON";

    protected override void OnWake()
    {
        if (gridSize < 2 || gameObject.GetComponent<MeshFilter>() is not { } filter || filter.sharedMesh is not null) return;
        filter.sharedMesh = Grid(gridSize);
    }

    protected override void OnStart()
    {
        ApplyHeight();
        mat = GetComponent<MeshRenderer>()?.sharedMaterial as Material;
        mat?.SetFloat(HeightMapOn, 1);
    }

    public static Mesh Grid(int n)
    {
        var vertices = new Vector3[n * n];
        var uv = new Vector2[n * n];
        var normals = new Vector3[n * n];
        float half = (n - 1) * 0.5f;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = x + z * n;
                vertices[i] = new Vector3(x - half, 0, z - half);
                uv[i] = new Vector2(x / (float)(n - 1), z / (float)(n - 1));
                normals[i] = Vector3.UnitY;
            }
        var triangles = new int[(n - 1) * (n - 1) * 6];
        int t = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = x + z * n, b = a + 1, c = a + n, d = c + 1;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        var mesh = new Mesh("terrain grid") { vertices = vertices, uv = uv, normals = normals, triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    public void ApplyHeight()
    {
        var globals = ShaderGlobals.current;
        globals.SetTexture("_heightMap", heightMap);
        globals.SetVector("_heightMinMax", heightParams);
    }
}
