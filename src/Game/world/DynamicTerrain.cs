using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.SceneLoad;

/// <summary>
/// The ground of a large map: one flat grid mesh of unit squares, made once and kept across scenes, that stays
/// put while the followed point is inside a central rectangle and is re-centred on it, in whole units, when it
/// steps out (a point on the border counts as inside). Its material shapes and paints it from the global height map.
/// </summary>
public sealed class DynamicTerrain
{
    public const string ObjectName = "DynamicTerrain", MainTexSTs = "_MainTex_STs";

    public Transform? mDetector;
    Rect triggerRect;
    GameObject? terrain;
    Mesh? mMesh;
    MeshRenderer? mMeshRenderer;
    Vector2Int blockSize;
    float mTerrainHeight;
    public float heightScale = 4.1f;
    Vector2Int curCoord;
    bool isInit;

    /// <summary>The running engine's terrain, made on first use.</summary>
    public static DynamicTerrain Instance => World.Current.GetSystem<DynamicTerrain>();

    public Rect TriggerRect => triggerRect;
    public Mesh? TerrainMesh => mMesh;

    public Vector2Int CurCoord
    {
        get
        {
            if (!mDetector.IsAlive()) return curCoord;
            var p = mDetector!.position;
            return curCoord = new Vector2Int((int)p.X, (int)p.Z);
        }
    }

    public GameObject? TerrainGo => terrain.IsAlive() ? terrain : null;

    public void Init(int blockWidth, int blockHeight, int viewWidth, int viewHight)
    {
        if (isInit && terrain.IsAlive()) return;
        isInit = true;
        blockSize = new Vector2Int(blockWidth, blockHeight);
        mMesh = CreateMesh(blockWidth, blockHeight);
        terrain = new GameObject(ObjectName);
        terrain.AddComponent<MeshFilter>().sharedMesh = mMesh;
        mMeshRenderer = terrain.AddComponent<MeshRenderer>();
        terrain.transform.position = SceneObject.ParkedPosition;
        terrain.transform.localScale = new Vector3(1, heightScale, 1);
        EngineObject.KeepAcrossScenes(terrain);
        triggerRect = new Rect(-10000, -10000, blockWidth - viewWidth, blockHeight - viewHight);
        Detect();
    }

    public void Show(bool b)
    {
        if (terrain.IsAlive()) terrain!.SetActive(b);
    }

    public void RefreshTerrain(TerrainData data)
    {
        mTerrainHeight = data.heightMapData?.heightOffset ?? 0;
        if (terrain.IsAlive())
        {
            var p = terrain!.transform.position;
            terrain.transform.position = new Vector3(p.X, mTerrainHeight, p.Z);
        }
        if (mMeshRenderer.IsAlive())
        {
            mMeshRenderer!.sharedMaterial = data.mat;
            data.mat?.SetVectorArray(MainTexSTs, data.mainTex_STs);
        }
    }

    public void Update() => Detect();

    /// <summary>Grid points (i, 0, j) with i along x; each cell is the triangles (a, b, c) and (a, a + 1, b).</summary>
    public Mesh CreateMesh(int width, int height)
    {
        var vertices = new Vector3[(width + 1) * (height + 1)];
        for (int i = 0; i <= height; i++)
            for (int j = 0; j <= width; j++)
                vertices[i * (width + 1) + j] = new Vector3(i, 0, j);
        var triangles = new int[width * height * 6];
        int t = 0;
        for (int i = 0; i < height; i++)
            for (int j = 0; j < width; j++)
            {
                int a = i * (width + 1) + j, b = (i + 1) * (width + 1) + j + 1, c = (i + 1) * (width + 1) + j;
                triangles[t++] = a; triangles[t++] = b; triangles[t++] = c;
                triangles[t++] = a; triangles[t++] = a + 1; triangles[t++] = b;
            }
        var mesh = new Mesh(ObjectName) { vertices = vertices, triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    public void Detect()
    {
        if (!mDetector.IsAlive() || !terrain.IsAlive() || !IsTargetOverStep()) return;
        UpdateTriggerRect();
        Trigger();
    }

    public bool IsTargetOverStep()
    {
        var p = mDetector!.position;
        return p.X < triggerRect.xMin || p.X > triggerRect.xMax || p.Z < triggerRect.yMin || p.Z > triggerRect.yMax;
    }

    public void UpdateTriggerRect()
    {
        var p = mDetector!.position;
        triggerRect = new Rect(p.X - triggerRect.width / 2, p.Z - triggerRect.height / 2, triggerRect.width, triggerRect.height);
    }

    /// <summary>Puts the mesh's origin at the current coordinate less half the block, at the terrain's height.</summary>
    public void Trigger()
    {
        var c = CurCoord;
        var origin = new Vector2Int(c.x - blockSize.x / 2, c.y - blockSize.y / 2);
        terrain!.transform.position = new Vector3(origin.x, mTerrainHeight, origin.y);
    }

    public void Destroy()
    {
        mDetector = null;
        if (terrain.IsAlive()) EngineObject.Destroy(terrain!);
        terrain = null;
        isInit = false;
    }
}
