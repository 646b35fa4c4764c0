using Engine.Rendering;
using TQ.Utility;

namespace TQ.Render.Pipeline;

/// <summary>
/// Property ids of the pipeline's names and the layer masks taken from the project's layer names once, at first use.
/// Target ids of a camera index past the tables are made on demand (<see cref="ColorTarget"/> and its siblings).
/// </summary>
public static class KeywordIds
{
    public const int TableSize = 20;

    public static readonly int[] _ColorTargets = Table("__ColorTarget");
    public static readonly int[] _BackupTargets = Table("__BackupTarget");
    public static readonly int[] _DepthTargets = Table("__DepthTarget");

    public static readonly int blitTexId = ShaderIds.ToId(KeywordStrings._BlitTex);
    public static readonly int _ShadowBiasId = ShaderIds.ToId(KeywordStrings._ShadowBias);
    public static readonly int _LightDirectionId = ShaderIds.ToId(KeywordStrings._LightDirection);

    public static readonly int uiLayer;
    public static readonly int exceptUILayer;
    public static readonly int hudLayer;
    public static readonly int particleLayer;
    public static readonly int groundLayer;

    static KeywordIds()
    {
        ProjectLayers.Register();
        uiLayer = MaskOf(KeywordStrings.UI);
        exceptUILayer = ~uiLayer;
        hudLayer = MaskOf(KeywordStrings.HUD);
        particleLayer = MaskOf(KeywordStrings.Particle);
        groundLayer = MaskOf(KeywordStrings.Ground);
    }

    /// <summary>The mask of a named layer; a name the project does not define gives the empty mask, with one error.</summary>
    public static int MaskOf(string layerName)
    {
        int layer = LayerNames.NameToLayer(layerName);
        if (layer >= 0) return 1 << layer;
        GameLog.LogError($"KeywordIds: the project has no layer \"{layerName}\"; its mask is empty");
        return 0;
    }

    public static int ColorTarget(int index) => Slot(_ColorTargets, "__ColorTarget", index);
    public static int BackupTarget(int index) => Slot(_BackupTargets, "__BackupTarget", index);
    public static int DepthTarget(int index) => Slot(_DepthTargets, "__DepthTarget", index);

    static int Slot(int[] table, string prefix, int index) =>
        (uint)index < (uint)table.Length ? table[index] : ShaderIds.ToId(prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture));

    static int[] Table(string prefix)
    {
        var ids = new int[TableSize];
        for (int i = 0; i < ids.Length; i++) ids[i] = ShaderIds.ToId(prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return ids;
    }
}
