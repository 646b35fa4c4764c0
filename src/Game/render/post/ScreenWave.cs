using System.Numerics;
using Engine;
using Engine.Assets;
using TQ.Render.Post;

namespace TQ.FwGame;

/// <summary>
/// A ring of distortion that spreads from <see cref="center"/> over <see cref="timeDuration"/> seconds ("_WaveTime"
/// runs from 0 to 1 through "Hidden/ScreenWave"), then switches itself off. "SHOW_SCREEN_EFF_WAVE" switches it on;
/// each switch-on starts the wave again.
/// </summary>
public class ScreenWave : ImageEffectBase
{
    public const string ShaderName = "Hidden/ScreenWave";

    public float timeDuration = 1;
    public float amplitude = 0.02f;
    public float waveWidth = 0.1f;
    public Vector2 center = new(0.5f, 0.5f);

    public float waveTime { get; private set; }
    float _elapsed;

    public override string shaderName => ShaderName;

    protected override void OnEnable()
    {
        base.OnEnable();
        _elapsed = 0;
        waveTime = 0;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        Advance(Time.deltaTime);
    }

    /// <summary>Moves the wave on by <paramref name="dt"/>; at the end of its time it disables itself.</summary>
    public void Advance(float dt)
    {
        _elapsed += dt;
        if (timeDuration <= 0 || _elapsed >= timeDuration)
        {
            enabled = false;
            return;
        }
        waveTime = _elapsed / timeDuration;
    }

    public override int Prepare(Material material)
    {
        material.SetFloat("_WaveTime", waveTime);
        material.SetVector("_WaveParams", new Vector4(center, amplitude, waveWidth));
        return 0;
    }
}
