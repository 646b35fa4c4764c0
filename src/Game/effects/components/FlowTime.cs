using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Graphics;

/// <summary>
/// Drives a flow shader's cycle ("_FlowParams" = (u, v, x scale, y scale)) on the shared material from game time:
/// each cycle runs for one time unit of the faster axis, then rests with scales 0 for <see cref="SpaceTime"/>.
/// With both speeds 0 (or a cycle length of 0) it writes zeros rather than a value that is not a number.
/// </summary>
public class FlowTime : Script
{
    public const string FlowParams = "_FlowParams";

    public float xSpeed;
    public float ySpeed;
    public float xScale;
    public float yScale;
    public float SpaceTime;
    public Renderer? targetRenderer;

    protected override void OnStart() => targetRenderer = GetComponent<Renderer>();

    protected override void OnUpdate()
    {
        if (!targetRenderer.IsAlive() || targetRenderer.sharedMaterial is not Material shared) return;
        shared.SetVector(FlowParams, Params(Time.time));
    }

    /// <summary>The flow parameters at game time <paramref name="t"/>.</summary>
    public Vector4 Params(float t)
    {
        float period = SpaceTime + 1;
        if (period <= 0 || (xSpeed == 0 && ySpeed == 0)) return Vector4.Zero;
        float u, v, z = xScale, w = yScale;
        if (xSpeed > ySpeed)
        {
            u = Cycle(xSpeed * t, period, ref z, ref w);
            v = Ratio(u * ySpeed, xSpeed);
        }
        else
        {
            v = Cycle(ySpeed * t, period, ref z, ref w);
            u = Ratio(v * xSpeed, ySpeed);
        }
        return new Vector4(u, v, z, w);
    }

    static float Ratio(float a, float b) => b == 0 ? 0 : a / b;

    static float Cycle(float value, float period, ref float z, ref float w)
    {
        float m = value % period;
        if (m < 1) return m;
        z = w = 0;
        return 0;
    }
}
