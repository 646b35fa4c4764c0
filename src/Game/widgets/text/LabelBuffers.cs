using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.UI;

namespace TQ.Widgets;

/// <summary>
/// What all mesh labels of a running world share: the vertex, coordinate, colour and index arrays kept per length, the
/// label material of each font, the atlas-rebuild callbacks and the scripts' outline table. Torn down with its world.
/// </summary>
public sealed class LabelBuffers
{
    public readonly Dictionary<int, Vector3[]> vertsDic = new();
    public readonly Dictionary<int, Vector2[]> uvsDic = new();
    public readonly Dictionary<int, Color[]> colorsDic = new();
    public readonly Dictionary<int, int[]> trianglesDic = new();
    public readonly Dictionary<GlyphAtlas, FontMatInfo> fontOriginMat = new(ReferenceEqualityComparer.Instance);
    public readonly List<CSLabel.OnTextureRebuildCallback> fontRebuildCallBackList = new();
    public readonly List<CSLabel.OnTextureRebuildCallback> callingScratch = new();
    public bool isCallBackInit;
    public Vector2[]? excursion;

    public static LabelBuffers current => World.Current.GetSystem<LabelBuffers>();

    public static T[] Take<T>(Dictionary<int, T[]> map, int length)
    {
        if (!map.TryGetValue(length, out var array)) map[length] = array = new T[length];
        return array;
    }
}

/// <summary>A font's shared text material: the font material it was made from and the label material made from that.</summary>
public sealed class FontMatInfo
{
    public Material? originMat;
    public Material? useMat;
}
