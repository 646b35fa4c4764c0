using System.Numerics;
using Engine;

namespace TQ.Mgr;

/// <summary>
/// One tile of a streamed map: its key, kind, rectangle and corners on the ground, load and unload distances and
/// the scene that holds it. Values are set by the map's editing tools; <see cref="sceneGo"/> and <see cref="loaded"/>
/// are run-time state.
/// </summary>
[Serializable]
public class SceneData
{
    public Rect t;
    public int id;
    /// <summary>0 grid tile (a candidate once its cell is near), 1 always loaded, 2 and 3 candidates by distance.</summary>
    public byte sceneType;
    public Vector3 TopLeft, TopRight, BottomLeft, BottomRight;
    public ushort LoadDistance = 165;
    public ushort UnLoadDistance = 193;
    public float maxX, minX, maxZ, minZ;
    public int posX, posY, posZ;
    public string sceneName = "";
    public string scenePath = "";
    [NonSerialized] public GameObject? sceneGo;
    [NonSerialized] public bool loaded;
    public float posXLimitMove;
    public int xDeloadLimit;
    public float posYLimitMove;
    public int yDeloadLimit;
    public float posZLimitMove;
    public int zDeloadLimit;

    /// <summary>
    /// The ground distance from (x, z) to the tile: 0 inside its rectangle, the distance to the nearer edge when only
    /// one coordinate lies within range, else the nearest of the four corners (with their stored heights) from (x, 0, z).
    /// </summary>
    public float GetDistance(float x, float y, float z)
    {
        bool inX = x >= minX && x <= maxX, inZ = z >= minZ && z <= maxZ;
        if (inX && inZ) return 0;
        if (inX) return MathF.Min(MathF.Abs(z - maxZ), MathF.Abs(z - minZ));
        if (inZ) return MathF.Min(MathF.Abs(x - maxX), MathF.Abs(x - minX));
        var p = new Vector3(x, 0, z);
        return MathF.Min(MathF.Min(Vector3.Distance(p, TopLeft), Vector3.Distance(p, TopRight)),
            MathF.Min(Vector3.Distance(p, BottomLeft), Vector3.Distance(p, BottomRight)));
    }

    /// <summary>The scene name without a scene-file extension.</summary>
    public string SceneNameWithoutExtension
    {
        get
        {
            int dot = sceneName.LastIndexOf('.');
            return dot > 0 && sceneName.AsSpan(dot).IndexOfAny('/', '\\') < 0 ? sceneName[..dot] : sceneName;
        }
    }
}
