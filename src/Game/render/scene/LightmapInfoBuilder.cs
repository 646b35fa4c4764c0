using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.Render.Scene;

/// <summary>One renderer's light-map assignment: the entry of the scene's table and the scale-offset into it.</summary>
[Serializable]
public class CustomLightmapData
{
    public MeshRenderer? render;
    public int lightmapIndex;
    public Vector4 lightmapScaleOffset = new(1, 1, 0, 0);
}

/// <summary>A captured set of assignments, as the content tool stores it.</summary>
[Serializable]
public class CustomLightmapInfo
{
    public CustomLightmapData[] lightDataInfo = [];
}

/// <summary>Puts the stored light-map assignments back on their renderers once, at start.</summary>
public class LightmapInfoBuilder : Script
{
    public CustomLightmapData[]? lightDataInfo;

    protected override void OnStart() => ReBuildLightmapData();

    public void ReBuildLightmapData()
    {
        foreach (var data in lightDataInfo ?? [])
        {
            if (data is null || !data.render.IsAlive()) continue;
            data.render!.lightmapIndex = data.lightmapIndex;
            data.render.lightmapScaleOffset = data.lightmapScaleOffset;
        }
    }

    /// <summary>The content tool's capture: the assignments of every mesh renderer under the object.</summary>
    public CustomLightmapInfo Capture() => new()
    {
        lightDataInfo = gameObject.GetComponentsInChildren<MeshRenderer>(true)
            .Select(r => new CustomLightmapData { render = r, lightmapIndex = r.lightmapIndex, lightmapScaleOffset = r.lightmapScaleOffset }).ToArray(),
    };
}
