using System.Numerics;
using Engine.Graphics;

namespace TQ.FwGame;

/// <summary>A timed dissolve of some renderers: cut-off from 0 to 1 (1 to 0 when reverting) over the duration.</summary>
public sealed class dissolveData(float duration, bool revert, List<Renderer> renderers, float x, float y, float z, float w)
{
    public float duration = duration;
    public bool revert = revert;
    /// <summary>Elapsed seconds.</summary>
    public float percent;
    public Vector4 dissolveColor = new(x, y, z, w);
    public readonly List<Renderer> renderers = renderers;
}

/// <summary>A timed highlight of some renderers; one record per view, reused for each highlight.</summary>
public sealed class highlightData(float duration, List<Renderer> renderers)
{
    public float duration = duration;
    public float percent;
    public bool playing;
    public readonly List<Renderer> renderers = renderers;
}

/// <summary>A timed tint: the renderers' materials when it began come back once the duration has passed.</summary>
public sealed class specialStateData
{
    public readonly Engine.Color originColor, newColor;
    public readonly float duration;
    public float percent;
    public readonly List<Renderer> renderers;
    public readonly List<IMaterialData?> originMaterials = new();

    public specialStateData(List<Renderer> renderers, float duration, Engine.Color newColor, Engine.Color originColor)
    {
        this.renderers = renderers;
        this.duration = duration;
        this.newColor = newColor;
        this.originColor = originColor;
        foreach (var r in renderers) originMaterials.Add(r.sharedMaterial);
    }
}

/// <summary>A registered renderer's material before registration and the copy that replaced it.</summary>
public struct materialData
{
    public Engine.Assets.Material? oldMaterial;
    public Engine.Assets.Material? newMaterial;

    public void SetData(Engine.Assets.Material? oldMaterial, Engine.Assets.Material? newMaterial)
    {
        this.oldMaterial = oldMaterial;
        this.newMaterial = newMaterial;
    }
}
