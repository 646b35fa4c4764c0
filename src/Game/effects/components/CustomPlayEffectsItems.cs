using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Assets;
using Engine.Graphics;
using Engine.Rendering;

namespace Framework;

/// <summary>One animated material property of a <see cref="CustomPlayEffects"/>: its name, its id, and whether it plays.</summary>
[Serializable]
public class CustomPlayEffectsMateriaItem
{
    public int key = -1;
    public string name = "";
    public bool appointInitValue;
    public bool isOpen;

    public virtual void Start(PropertyBlock block) { }
    public virtual void SetValue(PropertyBlock block, float time, float allTime) { }

    /// <summary>A curve with the same value at 0 and 1 and flat slopes.</summary>
    public static AnimationCurve Flat(float v) => AnimationCurve.Constant(0, 1, v);
}

/// <summary>A colour: <see cref="init"/> (in gamma when the project's colours are linear) times the gradient at the cycle's t.</summary>
[Serializable]
public class CustomPlayEffectsMaterialColor : CustomPlayEffectsMateriaItem
{
    public Color init = Color.white;
    public Gradient values = new();
    bool isLinear;

    public override void Start(PropertyBlock block)
    {
        isLinear = GraphicsSettings.current.linearColorSpace;
        if (!string.IsNullOrEmpty(name)) key = Shader.PropertyToID(name);
    }

    public override void SetValue(PropertyBlock block, float time, float allTime) =>
        block.SetColor(key, (isLinear ? init.gamma : init) * values.Evaluate(time));
}

/// <summary>A float: <see cref="init"/> plus the curve at the running time T.</summary>
[Serializable]
public class CustomPlayEffectsMaterialFloat : CustomPlayEffectsMateriaItem
{
    public AnimationCurve values = Flat(0);
    public float init;

    public override void Start(PropertyBlock block) => key = Shader.PropertyToID(name);
    public override void SetValue(PropertyBlock block, float time, float allTime) => block.SetFloat(key, init + values.Evaluate(allTime));
}

/// <summary>A float like <see cref="CustomPlayEffectsMaterialFloat"/>, held to [limit.x, limit.y].</summary>
[Serializable]
public class CustomPlayEffectsMaterialRange : CustomPlayEffectsMateriaItem
{
    public AnimationCurve values = Flat(0);
    public Vector2 limit;
    public float init;

    public override void Start(PropertyBlock block) => key = Shader.PropertyToID(name);

    public override void SetValue(PropertyBlock block, float time, float allTime) =>
        block.SetFloat(key, Math.Clamp(init + values.Evaluate(allTime), limit.X, Math.Max(limit.X, limit.Y)));
}

/// <summary>A 4-vector: <see cref="init"/> plus four curves at T.</summary>
[Serializable]
public class CustomPlayEffectsMaterialVector : CustomPlayEffectsMateriaItem
{
    public AnimationCurve valuesX = Flat(0), valuesY = Flat(0), valuesZ = Flat(0), valuesW = Flat(0);
    public Vector4 init;

    public override void Start(PropertyBlock block) => key = Shader.PropertyToID(name);

    public override void SetValue(PropertyBlock block, float time, float allTime) =>
        block.SetVector(key, init + new Vector4(valuesX.Evaluate(allTime), valuesY.Evaluate(allTime), valuesZ.Evaluate(allTime), valuesW.Evaluate(allTime)));
}

/// <summary>
/// A texture's tiling and offset under its name + "_ST": tiling times curves, offset from a random start drawn at each
/// play plus curves plus a fixed offset, all at T.
/// </summary>
[Serializable]
public class CustomPlayEffectsMaterialTexture : CustomPlayEffectsMateriaItem
{
    public Vector2 offsetInit;
    public AnimationCurve offsetValuesX = Flat(0), offsetValuesY = Flat(0);
    public Vector2 tilingInit = Vector2.One;
    public AnimationCurve tilingValuesX = Flat(1), tilingValuesY = Flat(1);
    public Vector2 randomOffsetInit;
    public float randomOffsetX, randomOffsetY;
    public Vector4 start;

    public override void Start(PropertyBlock block)
    {
        key = Shader.PropertyToID(name + "_ST");
        randomOffsetX = Engine.Random.Range(randomOffsetInit.X, randomOffsetInit.Y);
        randomOffsetY = Engine.Random.Range(randomOffsetInit.X, randomOffsetInit.Y);
        start = new Vector4(randomOffsetX, randomOffsetY, 0, 0);
        block.SetVector(key, start);
    }

    public override void SetValue(PropertyBlock block, float time, float allTime) => block.SetVector(key, new Vector4(
        tilingInit.X * tilingValuesX.Evaluate(allTime), tilingInit.Y * tilingValuesY.Evaluate(allTime),
        start.X + offsetValuesX.Evaluate(allTime) + offsetInit.X, start.Y + offsetValuesY.Evaluate(allTime) + offsetInit.Y));
}
