using System.Numerics;
using Engine;

namespace TQ;

/// <summary>Moves nothing: puts the visual back at its start offset when enabled and <see cref="objs"/> at their local origin when disabled.</summary>
public class Shenglinggong : EffectSelfMoveBase
{
    public List<Transform> objs = new();

    public override void OnAwake()
    {
        base.OnAwake();
        type = 2;
    }

    public override void OnSelfEnable()
    {
        base.OnSelfEnable();
        if (effectTra.IsAlive()) effectTra!.localPosition = isOpenSetStartOffset ? startOffset : Vector3.Zero;
    }

    public override void OnSelfDisable()
    {
        base.OnSelfDisable();
        foreach (var t in objs)
            if (t.IsAlive()) t.localPosition = Vector3.Zero;
    }
}
