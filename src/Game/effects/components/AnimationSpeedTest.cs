using Engine;
using Engine.Animation;

namespace Framework;

/// <summary>
/// A test component: when it wakes, the default clip of every clip player under its object (inactive ones included)
/// plays at <see cref="speed"/>, and each set entry of <see cref="animationConfigs"/> then gives its own player's
/// default clip the entry's speed. A player without a default clip is logged as an error.
/// </summary>
public class AnimationSpeedTest : Script
{
    /// <summary>One clip player and the speed of its default clip.</summary>
    [Serializable]
    public class AnimationConfig
    {
        public Animation? anim;
        public float speed;
    }

    Animation[] animations = [];
    public float speed;
    public AnimationConfig?[]? animationConfigs;

    protected override void OnWake()
    {
        animations = gameObject.GetComponentsInChildren<Animation>(true);
        foreach (var a in animations)
        {
            if (a.clip is null)
            {
                Log.Error(string.Format("Gameobject {0} has an anmation but no clip", a.gameObject.name));
                continue;
            }
            if (a[a.clip.name] is { } state) state.speed = speed;
        }
        if (animationConfigs is null) return;
        foreach (var config in animationConfigs)
            if (config?.anim is { clip: { } clip } player && player[clip.name] is { } state) state.speed = config.speed;
    }
}
