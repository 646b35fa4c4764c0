using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

namespace TQ.Render.Scene;

/// <summary>Feeds an ocean material the sun's direction, colour and intensity ("_FoSunDir", "_FoSunColor", "_FoSunInt") on wake and on every enable.</summary>
public sealed class FOceanSimple : Script
{
    public Light? sunLight;
    public float waveAngle;
    public Vector4 waveDir;
    public Material? oceanMaterial;

    protected override void OnWake()
    {
        InitMaterial();
        DeterminSun();
        DeterminWave();
    }

    protected override void OnEnable()
    {
        DeterminSun();
        DeterminWave();
    }

    public void InitMaterial()
    {
        if (gameObject.GetComponent<MeshRenderer>() is { } renderer) oceanMaterial = renderer.sharedMaterial as Material;
    }

    public void DeterminSun()
    {
        if (!sunLight.IsAlive() || oceanMaterial is null) return;
        oceanMaterial.SetVector("_FoSunDir", new Vector4(sunLight!.transform.forward, 0));
        oceanMaterial.SetColor("_FoSunColor", sunLight.color);
        oceanMaterial.SetFloat("_FoSunInt", sunLight.intensity);
    }

    public void DeterminWave()
    {
        CalcHorizonDir(waveAngle, out float x, out float y);
        waveDir = new Vector4(x, y, waveDir.Z, waveDir.W);
    }

    public static void CalcHorizonDir(float angle, out float x, out float y)
    {
        float radians = angle * MathF.PI / 180f;
        x = -MathF.Sin(radians);
        y = MathF.Cos(radians);
    }
}
