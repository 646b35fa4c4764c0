using Engine;

namespace TQ.SceneLoad;

/// <summary>Sets the playback speed of every clip of its object's clip player on its first frame.</summary>
public class SceneObjectAnimationControl : Script
{
    public float speed = 0.2f;
    Engine.Animation.Animation? anim;

    protected override void OnWake() => anim = GetComponent<Engine.Animation.Animation>();

    protected override void OnStart() => UpdateAnimationSpeed(anim, speed);

    public static void UpdateAnimationSpeed(Engine.Animation.Animation? animation, float speed)
    {
        if (!animation.IsAlive()) return;
        foreach (var state in animation!.states) state.speed = speed;
    }
}
