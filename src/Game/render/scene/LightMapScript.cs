using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace ORLEVAUNITY;

/// <summary>
/// A part of a scene with light maps of its own (a room, a prop group): when enabled it appends its maps to the
/// scene's light-map table and points its renderers at them, each at the table's old length plus its own index.
/// The maps are appended once; a later enable finds them still in the table and reuses their place, so toggling the
/// script neither grows the table nor leaves renderers on stale entries. Only when something replaced the table in
/// between are they appended again.
/// </summary>
public class LightMapScript : Script
{
    [Serializable]
    public struct RendererInfo
    {
        public Renderer? renderer;
        /// <summary>Index among this script's own light maps.</summary>
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
    }

    [Serializable]
    public struct LightmapInfo
    {
        /// <summary>The colour map.</summary>
        public Texture2D? lightmapFar;
        /// <summary>The direction map.</summary>
        public Texture2D? lightmapNear;
    }

    /// <summary>Asks the content tool's <see cref="Capture"/> to refill <see cref="J_renderer"/>; cleared by it.</summary>
    public bool FillData;
    public RendererInfo[]? J_renderer;
    public LightmapInfo[]? J_Lightmap;

    LightmapData[] _appended = [];
    int _offset = -1;

    /// <summary>Where this script's maps start in the table, or -1 before they were appended.</summary>
    public int lightmapOffset => _offset;

    protected override void OnEnable()
    {
        if (J_renderer is null || J_renderer.Length == 0) return;
        var table = LightmapSettings.lightmaps;
        if (!StillInTable(table))
        {
            var own = J_Lightmap ?? [];
            _appended = new LightmapData[own.Length];
            for (int i = 0; i < own.Length; i++)
                _appended[i] = new LightmapData { lightmapColor = own[i].lightmapFar, lightmapDir = own[i].lightmapNear };
            _offset = table.Length;
            LightmapSettings.lightmaps = [.. table, .. _appended];
        }
        ApplyLights(J_renderer, _offset);
    }

    bool StillInTable(LightmapData?[] table)
    {
        if (_offset < 0 || _offset + _appended.Length > table.Length) return false;
        for (int i = 0; i < _appended.Length; i++)
            if (!ReferenceEquals(table[_offset + i], _appended[i])) return false;
        return true;
    }

    /// <summary>Each listed renderer that exists takes entry <paramref name="lightmapOffsetIndex"/> + its own index, and its scale-offset.</summary>
    public static void ApplyLights(RendererInfo[]? infos, int lightmapOffsetIndex)
    {
        if (infos is null) return;
        foreach (var info in infos)
        {
            if (!info.renderer.IsAlive()) continue;
            info.renderer!.lightmapIndex = lightmapOffsetIndex + info.lightmapIndex;
            info.renderer.lightmapScaleOffset = info.lightmapOffsetScale;
        }
    }

    /// <summary>
    /// The content tool's capture: with <see cref="FillData"/> set, every <see cref="LightMapInformation"/> of the
    /// scene (each captured first) becomes one entry of <see cref="J_renderer"/>, and the request is cleared.
    /// </summary>
    public void Capture()
    {
        if (!FillData) return;
        var marks = gameObject.scene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<LightMapInformation>(true)).ToList();
        foreach (var mark in marks) mark.Capture();
        J_renderer = marks.Select(m => new RendererInfo
        {
            renderer = m.GetComponent<Renderer>(), lightmapIndex = m.LightMapIndexNumber, lightmapOffsetScale = m.LightMapOffset,
        }).ToArray();
        FillData = false;
    }
}
