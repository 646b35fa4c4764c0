using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.Render.Scene;

/// <summary>
/// Drives a field of flowers: "_WaveParams" and "_WindParams" (sin and cos of the direction in turns, force,
/// speed) every frame, and after a random pause a gust band ("_SpecalWindParams") that sweeps across the field's
/// bounds against the wind, from the far corner plus the band's width down to the near corner.
/// </summary>
public sealed class FlowerSeaHelper : Script
{
    public float windDirection;
    public float windForce = 0.12f;
    public float windSpeed = 3;
    public float waveXScale = 0.08f;
    public Vector4 windParams;
    public Vector4 waveParams;
    public Bounds bound;
    public float specalWindForce = 1.2f;
    public float specalWindLength = 20;
    public float specalWindSpeed = 1;
    public float specalWindDurationMin = 3, specalWindDurationMax = 5;
    public bool isSpecalWindWaiting, isSpecalWindPlaying;
    public float specalWindPosition, specalWindStart, specalWindEnd;
    public Vector4 boundValue;

    /// <summary>The random source of the pauses; tests seed it.</summary>
    public System.Random random = new();

    protected override void OnStart() => UpdateBoundBox();

    protected override void OnUpdate()
    {
        var g = ShaderGlobals.current;
        waveParams.X = waveXScale;
        g.SetVector("_WaveParams", waveParams);
        float turn = 2 * MathF.PI * windDirection;
        windParams = new Vector4(MathF.Sin(turn), MathF.Cos(turn), windForce, windSpeed);
        g.SetVector("_WindParams", windParams);
        if (!isSpecalWindWaiting)
        {
            isSpecalWindWaiting = true;
            float pause = specalWindDurationMin + (float)random.NextDouble() * (specalWindDurationMax - specalWindDurationMin);
            if (gameObject.activeInHierarchy) StartRoutine(PlaySpecalWindDelay(pause));
        }
        if (isSpecalWindPlaying)
        {
            specalWindPosition -= specalWindSpeed * Time.deltaTime;
            g.SetVector("_SpecalWindParams", new Vector4(specalWindPosition - specalWindLength, specalWindPosition, specalWindForce, 0));
            if (specalWindPosition < specalWindEnd) isSpecalWindWaiting = isSpecalWindPlaying = false;
        }
    }

    public IEnumerator PlaySpecalWindDelay(float seconds)
    {
        yield return new WaitSeconds(seconds);
        PlaySpecalWind();
    }

    public void PlaySpecalWind()
    {
        float wx = windParams.X, wz = windParams.Y;
        var min = bound.min;
        var max = bound.max;
        boundValue = new Vector4(min.X * wx + min.Z * wz, min.X * wx + max.Z * wz, max.X * wx + min.Z * wz, max.X * wx + max.Z * wz);
        specalWindStart = MathF.Max(MathF.Max(boundValue.X, boundValue.Y), MathF.Max(boundValue.Z, boundValue.W)) + specalWindLength;
        specalWindEnd = MathF.Min(MathF.Min(boundValue.X, boundValue.Y), MathF.Min(boundValue.Z, boundValue.W));
        specalWindPosition = specalWindStart;
        isSpecalWindPlaying = true;
    }

    /// <summary>The field's bounds: every renderer under the object, the first one grown to hold the others.</summary>
    public void UpdateBoundBox()
    {
        bool first = true;
        foreach (var r in gameObject.GetComponentsInChildren<Renderer>(true))
        {
            if (first) { bound = r.bounds; first = false; }
            else bound = Bounds.FromMinMax(Vector3.Min(bound.min, r.bounds.min), Vector3.Max(bound.max, r.bounds.max));
        }
    }
}
