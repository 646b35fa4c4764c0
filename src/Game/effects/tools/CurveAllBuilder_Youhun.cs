using Engine;
using TQ;

namespace Framework;

/// <summary>Bakes builder k's curve into the k-th <see cref="Youhun"/> of the effect template, flat and rising by <see cref="height"/>.</summary>
public class CurveAllBuilder_Youhun : Script
{
    public GameObject? youhunEffectPrefab;
    public CurveMeshBuilder[]? builders;
    public float height = 2;

    public void ExportAllPath()
    {
        if (builders is null) return;
        var list = BakedTemplate.ActiveParts<Youhun>(youhunEffectPrefab!, youhunEffectPrefab!.transform);
        for (int k = 0; k < builders.Length; k++) builders[k].ExportYouhunPoint(list[k], height);
        BakedTemplate.Save(youhunEffectPrefab!);
    }
}
