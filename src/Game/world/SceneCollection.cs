using Engine;

namespace TQ.Mgr;

/// <summary>A streamed map's tile layout: the tiles, the section and area they belong to, and the grid cell size per axis (0: not split).</summary>
public class SceneCollection : Script
{
    public string path = "";
    public string[] names = [];
    public int sectionID;
    public int areaID;
    public SceneData[] sceneData = [];
    public SceneData[] symbolSceneData = [];
    public SceneData baseSceneData = new();
    public bool xSplitIs = true;
    public bool ySplitIs;
    public bool zSplitIs = true;
    public float xSize = 60;
    public float ySize = 60;
    public float zSize = 60;
    public int xLimitsx = int.MaxValue, xLimitsy = int.MinValue;
    public int yLimitsx = int.MaxValue, yLimitsy = int.MinValue;
    public int zLimitsx = int.MaxValue, zLimitsy = int.MinValue;
    public bool collapsed = true;
    public int layerNumber;
    public Color color = new(1, 0, 0, 1);

    /// <summary>Takes every field of <paramref name="other"/> except <see cref="collapsed"/> and <see cref="layerNumber"/>.</summary>
    public void Copy(SceneCollection other)
    {
        path = other.path;
        names = other.names;
        sectionID = other.sectionID;
        areaID = other.areaID;
        sceneData = other.sceneData;
        symbolSceneData = other.symbolSceneData;
        baseSceneData = other.baseSceneData;
        xSplitIs = other.xSplitIs;
        ySplitIs = other.ySplitIs;
        zSplitIs = other.zSplitIs;
        xSize = other.xSize;
        ySize = other.ySize;
        zSize = other.zSize;
        xLimitsx = other.xLimitsx; xLimitsy = other.xLimitsy;
        yLimitsx = other.yLimitsx; yLimitsy = other.yLimitsy;
        zLimitsx = other.zLimitsx; zLimitsy = other.zLimitsy;
        color = other.color;
    }
}
