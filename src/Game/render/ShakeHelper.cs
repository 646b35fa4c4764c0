using System.Numerics;
using TQ.Core;

namespace TQ.FwGame;

/// <summary>
/// The camera-shake component: <see cref="instance"/> while it lives; it plays its shake on its target (by default
/// its own object) and, when stopped, puts the target back at local zero.
/// </summary>
public class ShakeHelper : UIPage
{
    public static ShakeHelper? instance;

    public Engine.Transform? target;
    public bool playing { get; private set; }

    protected override void OnWake()
    {
        base.OnWake();
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        base.OnDestroyed();
    }

    public void PlayTargetAnim() => playing = true;

    public void StopTargetAnim()
    {
        playing = false;
        (target ?? transform).localPosition = Vector3.Zero;
    }
}
