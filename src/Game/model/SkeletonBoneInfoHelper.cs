using Engine;
using TQ.Utility;

namespace TQ.FwGame;

/// <summary>
/// Fills a bone table from a skeleton's hierarchy. <see cref="boneTrees"/>, a cache of tables by skeleton name, is
/// consulted first; nothing fills it, so every table is built from the hierarchy.
/// </summary>
public static class SkeletonBoneInfoHelper
{
    public static readonly Dictionary<string, Dictionary<string, Transform>> boneTrees = new(StringComparer.Ordinal);

    public static Dictionary<string, Transform> GetBoneTree(Transform root, Dictionary<string, Transform> table)
    {
        if (boneTrees.TryGetValue(root.name, out var cached)) return cached;
        PUtil.GetChildrenDict(root, table);
        return table;
    }
}
