using System.Numerics;
using Engine;
using Engine.Graphics;

namespace TQ.Render.Scene;

/// <summary>The scene's steady wind: publishes "_WindDirection" = (power × cos, 0, power × sin, 0) of its direction in degrees, only when a value changed.</summary>
public sealed class GlobalWind : Script
{
    public const string WindDirectionName = "_WindDirection";

    public float windDirection;
    public float windPower;
    public Vector3 wind;
    public float lastWindDirection = -1, lastWindPower = -1;
    public int windDirectionID = -1;

    /// <summary>Times the value was published, so a caller can see that unchanged values published nothing.</summary>
    public int publishCount { get; private set; }

    protected override void OnStart()
    {
        windDirectionID = Engine.Rendering.ShaderIds.ToId(WindDirectionName);
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    public void Refresh()
    {
        if (windDirection == lastWindDirection && windPower == lastWindPower) return;
        float rad = windDirection * MathF.PI / 180f;
        wind = new Vector3(windPower * MathF.Cos(rad), 0, windPower * MathF.Sin(rad));
        lastWindDirection = windDirection;
        lastWindPower = windPower;
        ShaderGlobals.current.SetVector(WindDirectionName, new Vector4(wind, 0));
        publishCount++;
    }
}
