using Engine;

namespace TQ.FwGame;

/// <summary>The render-target settings of the main camera for the custom pipeline: one per game, <see cref="Instance"/> while it lives.</summary>
public class CustomRenderTarget : Script
{
    public static CustomRenderTarget? Instance { get; private set; }

    /// <summary>Whether the pipeline draws the camera into a high-dynamic-range target.</summary>
    public static bool UseHDR { get; set; } = true;

    protected override void OnWake()
    {
        base.OnWake();
        Instance ??= this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroyed();
    }
}

/// <summary>A radial blur on the camera, switched by the camera effect view while a blur clip plays.</summary>
public class RadialBlur : Script
{
    public float strength = 0.5f;
    public float width = 0.5f;
}

/// <summary>A screen-wave distortion on the camera, switched on by "SHOW_SCREEN_EFF_WAVE".</summary>
public class ScreenWave : Script
{
    public float amplitude = 0.02f;
    public float speed = 4;
}
