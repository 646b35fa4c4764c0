using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;

namespace TQ.Render.Pipeline;

/// <summary>The per-frame global shader values: environment colours and the five time vectors.</summary>
public static class GlobalFrameConstants
{
    public const string _Time = "_Time";
    public const string _SinTime = "_SinTime";
    public const string _CosTime = "_CosTime";
    public const string unity_DeltaTime = "unity_DeltaTime";
    public const string _TimeParameters = "_TimeParameters";
    public const string _GlossyEnvironmentColor = "_GlossyEnvironmentColor";
    public const string _SubtractiveShadowColor = "_SubtractiveShadowColor";

    public static Vector4 time, sinTime, cosTime, deltaTime, timeParameters;
    static float _smoothDelta = -1;

    /// <summary>Computes the five time vectors for game time <paramref name="t"/>, delta <paramref name="d"/> and smoothed delta <paramref name="e"/>.</summary>
    public static void ComputeTimes(float t, float d, float e)
    {
        time = new Vector4(t / 20, t, 2 * t, 3 * t);
        sinTime = new Vector4(MathF.Sin(t / 8), MathF.Sin(t / 4), MathF.Sin(t / 2), MathF.Sin(t));
        cosTime = new Vector4(MathF.Cos(t / 8), MathF.Cos(t / 4), MathF.Cos(t / 2), MathF.Cos(t));
        deltaTime = new Vector4(d, d > 0 ? 1 / d : 0, e, e > 0 ? 1 / e : 0);
        timeParameters = new Vector4(t, MathF.Sin(t), MathF.Cos(t), 0);
    }

    /// <summary>
    /// At the start of a frame. This engine lights in gamma space and keeps its ambient and shadow colours there, so
    /// neither colour is converted.
    /// </summary>
    public static void SetupPerFrameShaderConstants()
    {
        var env = RenderSettings.current;
        var g = ShaderGlobals.current;
        var ambient = env.ambientLight * env.ambientIntensity;
        g.SetVector(_GlossyEnvironmentColor, new Vector4(ambient.r * env.reflectionIntensity, ambient.g * env.reflectionIntensity, ambient.b * env.reflectionIntensity, 1));
        g.SetColor(_SubtractiveShadowColor, env.subtractiveShadowColor);
        float d = Engine.Time.deltaTime;
        _smoothDelta = _smoothDelta < 0 ? d : _smoothDelta * 0.8f + d * 0.2f;
        ComputeTimes(Engine.Time.time, d, _smoothDelta);
        g.SetVector(_Time, time);
        g.SetVector(_SinTime, sinTime);
        g.SetVector(_CosTime, cosTime);
        g.SetVector(unity_DeltaTime, deltaTime);
        g.SetVector(_TimeParameters, timeParameters);
    }

    /// <summary>Records the same five time vectors into a command buffer (when a camera's matrices are set up).</summary>
    public static void Record(CommandBuffer cmd)
    {
        cmd.SetGlobalVector(_Time, time);
        cmd.SetGlobalVector(_SinTime, sinTime);
        cmd.SetGlobalVector(_CosTime, cosTime);
        cmd.SetGlobalVector(unity_DeltaTime, deltaTime);
        cmd.SetGlobalVector(_TimeParameters, timeParameters);
    }
}
