using Engine;

namespace TQ.FwGame;

/// <summary>
/// The scene's record of whether an image effect reads the scene's colour from the main camera's second colour
/// buffer: effects raise <see cref="renderToTexute"/> while they do and clear it when they stop, and the pipeline
/// fills <see cref="CustomRenderTarget.secColorBuffer"/> only while it is raised. One per scene, <see cref="Instance"/>.
/// </summary>
public class GlobalImageEffectFrameWork : Script
{
    public static GlobalImageEffectFrameWork? Instance
    {
        get => World.Current.GetSystem<Slot>().value;
        private set => World.Current.GetSystem<Slot>().value = value;
    }

    sealed class Slot { public GlobalImageEffectFrameWork? value; }

    public bool renderToTexute { get; set; }

    protected override void OnWake()
    {
        base.OnWake();
        Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        base.OnDestroyed();
    }
}
