using System.Numerics;
using Engine.Assets;
using TQ.Render.Post;

namespace TQ.FwGame;

/// <summary>
/// A radial blur of the camera's picture toward <see cref="center"/> (plus <see cref="movingCenter"/>, which an
/// animation may drive; the shader reads it as "_MovingCenter"). The camera effect view switches it while its blur
/// clips play, and the clips animate <see cref="strength"/>. With <see cref="activeFX"/> off, or no strength, the
/// frame passes unchanged.
/// </summary>
public class RadialBlur : ImageEffectBase
{
    public const string ShaderName = "Hidden/RadialBlur";

    public float strength = 0.5f;
    public float sampleDist = 0.5f;
    public float colorImpact;
    public bool activeFX = true;
    public Vector2 center = new(0.5f, 0.5f);
    public Vector2 movingCenter;

    public override string shaderName => ShaderName;
    public override bool active => activeFX && strength > 0;

    public override int Prepare(Material material)
    {
        material.SetFloat("_Strength", strength);
        material.SetFloat("_SampleDist", sampleDist);
        material.SetFloat("_ColorImpact", colorImpact);
        material.SetVector("_Center", new Vector4(center, 0, 0));
        material.SetVector("_MovingCenter", new Vector4(movingCenter, 0, 0));
        return 0;
    }
}
