using System.Numerics;
using Engine;

namespace TQ;

/// <summary>Moves <see cref="effectTra"/> to a random forward distance between the two bounds on every enabling.</summary>
public class EffectAlterOffset : Script
{
    public Transform? effectTra;
    public float forwardOffsetMax;
    public float forwardOffsetMin;
    public Vector3 tempLocalPos;

    protected override void OnEnable()
    {
        if (!effectTra.IsAlive()) return;
        var p = effectTra!.localPosition;
        tempLocalPos = new Vector3(p.X, p.Y, Engine.Random.Range(forwardOffsetMin, forwardOffsetMax));
        effectTra.localPosition = tempLocalPos;
    }
}
