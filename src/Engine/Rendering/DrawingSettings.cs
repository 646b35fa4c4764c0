using Engine.Graphics;

namespace Engine.Rendering;

/// <summary>
/// What a draw-renderers call draws: the shader passes by light-mode tag (each object draws its pass of the first
/// tag, then of the next ...), the order, and an optional material that replaces every renderer's.
/// </summary>
public sealed class DrawingSettings
{
    readonly List<string> _passTags = new();

    public DrawingSettings(string firstPassTag, SortingCriteria criteria)
    {
        _passTags.Add(firstPassTag);
        sortingCriteria = criteria;
    }

    public SortingCriteria sortingCriteria { get; set; }
    public IReadOnlyList<string> passTags => _passTags;
    public bool enableInstancing { get; set; } = true;
    public bool enableDynamicBatching { get; set; }
    public int mainLightIndex { get; set; } = -1;
    public IMaterialData? overrideMaterial { get; set; }
    public int overrideMaterialPassIndex { get; set; }

    /// <summary>Sets the pass tag at <paramref name="index"/> (the list grows as needed).</summary>
    public void SetShaderPassName(int index, string tag)
    {
        while (_passTags.Count <= index) _passTags.Add("");
        _passTags[index] = tag;
    }
}
