using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.SceneLoad;

/// <summary>
/// The dynamic terrain's settings asset: block and view sizes, and the followed transform the driver sets every
/// frame. <see cref="Init"/> sets up the shared <see cref="DynamicTerrain"/> and publishes the map's height map,
/// ambient texture and height offset as global shader values (or clears them without terrain data).
/// </summary>
public abstract class DynamicTerrainBase : ScriptableAsset
{
    public const string HeightMapGlobal = "Terrain_HeightMap", AmbientGlobal = "_Terrain_AmbientTex",
        HeightOffsetGlobal = "Terrain_HeightOffset", AmbientIntensityGlobal = "_GlobalAmbientIntensity";

    public int blockWidth = 48;
    public int blockHeight = 48;
    public int viewWidth = 32;
    public int viewHight = 32;

    [NonSerialized] Transform? _detector;

    public Transform? Detector { get => _detector; set => _detector = value; }

    public virtual void Dispose()
    {
        _detector = null;
        var terrain = DynamicTerrain.Instance;
        terrain.mDetector = null;
        terrain.Show(false);
    }

    public virtual void Init(TerrainData? data)
    {
        var terrain = DynamicTerrain.Instance;
        terrain.Init(blockWidth, blockHeight, viewWidth, viewHight);
        terrain.Show(data is not null);
        var globals = ShaderGlobals.current;
        if (data is not null)
        {
            terrain.RefreshTerrain(data);
            globals.SetTexture(HeightMapGlobal, data.heightMapData?.heightMap);
            globals.SetTexture(AmbientGlobal, data.lightMap);
            globals.SetFloat(HeightOffsetGlobal, data.heightMapData?.heightOffset ?? 0);
            globals.SetFloat(AmbientIntensityGlobal, 1);
        }
        else
        {
            globals.SetTexture(HeightMapGlobal, (ITextureData?)null);
            globals.SetTexture(AmbientGlobal, (ITextureData?)null);
            globals.SetFloat(HeightOffsetGlobal, 0);
        }
    }

    public virtual void Update()
    {
        var terrain = DynamicTerrain.Instance;
        terrain.mDetector = _detector;
        terrain.Update();
    }
}
