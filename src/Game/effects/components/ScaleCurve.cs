using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>Drives the local scale by three curves over time / <see cref="constTime"/>, times <see cref="multi"/>, from each enabling.</summary>
public class ScaleCurve : Script
{
    public AnimationCurve x = new();
    public AnimationCurve y = new();
    public AnimationCurve z = new();
    public float constTime = 1;
    public float multi = 1;
    float time;

    protected override void OnEnable() => time = 0;

    protected override void OnUpdate()
    {
        time += Time.deltaTime;
        float s = time / constTime;
        transform.localScale = new Vector3(x.Evaluate(s), y.Evaluate(s), z.Evaluate(s)) * multi;
    }
}
