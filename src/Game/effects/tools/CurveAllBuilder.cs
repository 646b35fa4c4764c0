using Engine;
using TQ;
using TQ.Utility;

namespace Framework;

/// <summary>
/// Bakes every builder's curve into the <see cref="HeiLongBo"/> objects below the children "0" and "1" of the
/// effect template. Builders that land on the same object replace each other's records: the later one in
/// <see cref="builders"/> wins, and a warning names both.
/// </summary>
public class CurveAllBuilder : Script
{
    public GameObject? heilongboEffectPrefab;
    public CurveMeshBuilder[]? builders;

    public void ExportAllPath()
    {
        if (builders is null) return;
        foreach (var childName in new[] { "0", "1" })
        {
            var child = heilongboEffectPrefab!.transform.Find(childName) ?? throw new InvalidOperationException($"{heilongboEffectPrefab.name} has no child \"{childName}\"");
            var list = BakedTemplate.ActiveParts<HeiLongBo>(heilongboEffectPrefab, child);
            var bakedBy = new Dictionary<int, CurveMeshBuilder>();
            foreach (var builder in builders)
            {
                int slot = builder.PositionIndex / 4;
                if (bakedBy.TryGetValue(slot, out var earlier))
                    GameLog.LogWarning($"CurveAllBuilder: {builder.name} (position {builder.PositionIndex}) replaces the paths {earlier.name} (position {earlier.PositionIndex}) baked into {childName}/{list[slot].name}");
                builder.ExportHeiLongBoPoint(list);
                bakedBy[slot] = builder;
            }
        }
        BakedTemplate.Save(heilongboEffectPrefab!);
    }
}
